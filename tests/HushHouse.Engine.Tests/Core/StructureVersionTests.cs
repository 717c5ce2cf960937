/*
 * Builds a small tree under a headless host and watches the static GameObject.StructureVersion
 * number around a change to it. Load registers and opens the scene and hands back its three
 * objects. The theory then makes one named change and expects a different number, while the fact
 * makes changes that leave the tree's shape alone and expects the same one. In both, the number
 * must be read after Load, since building the scene makes objects too.
 */
using System.Numerics;

namespace HushHouse.Engine.Tests.Core;

/// <summary>
/// The renderer walks the scenes' trees again only when <see cref="GameObject.StructureVersion"/> moves, so every
/// change to a tree's shape must move it (a missed one leaves a piece drawn after it went, or never drawn).
/// </summary>
public sealed class StructureVersionTests : IDisposable
{
    readonly HeadlessHost host = new(1f / 50f);

    public void Dispose() => host.Dispose();

    (GameObject A, GameObject B, GameObject C) Load()
    {
        SceneManager.Register("Shapes", () =>
        {
            var a = new GameObject("a");
            var b = new GameObject("b");
            b.Transform.SetParent(a.Transform);
            var c = new GameObject("c");
            c.Transform.SetParent(a.Transform);
            c.AddComponent<MeshRenderer>();
        });
        SceneManager.LoadScene("Shapes");
        host.StepFrame();
        var root = SceneManager.ActiveScene.Find("a")!;
        return (root, root.Transform.Find("b")!.GameObject, root.Transform.Find("c")!.GameObject);
    }

    public static TheoryData<string> Changes => new()
    {
        "new root", "parent", "unparent", "sibling order", "switch off", "switch on again", "add component",
        "destroy component", "destroy object", "instantiate", "load another scene",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_to_a_trees_shape_moves_the_version(string change)
    {
        var (a, b, c) = Load();
        // Switching b off has to come before the first reading; otherwise its own move of the
        // version would hide a switch-on that moved nothing.
        if (change == "switch on again") b.SetActive(false);
        int before = GameObject.StructureVersion;
        // A name with no case here changes nothing, so it fails the check below rather than
        // passing unnoticed.
        switch (change)
        {
            case "new root": _ = new GameObject("d"); break;
            case "parent": c.Transform.SetParent(b.Transform); break;
            case "unparent": b.Transform.SetParent(null); break;
            // b was parented first, so c is the second child and this really reorders them; the
            // same call on b would change nothing.
            case "sibling order": c.Transform.SetAsFirstSibling(); break;
            case "switch off": b.SetActive(false); break;
            case "switch on again": b.SetActive(true); break;
            case "add component": b.AddComponent<Light>(); break;
            // A frame follows Destroy, so a removal carried out at the end of the frame is counted
            // too.
            case "destroy component": GameObject.Destroy(c.GetComponent<MeshRenderer>()!); host.StepFrame(); break;
            case "destroy object": GameObject.Destroy(b); host.StepFrame(); break;
            case "instantiate": GameObject.Instantiate(c, a.Transform); break;
            case "load another scene":
                SceneManager.Register("Other", () => _ = new GameObject("e"));
                SceneManager.LoadScene("Other");
                host.StepFrame();
                break;
        }
        Assert.NotEqual(before, GameObject.StructureVersion);
    }

    [Fact]
    public void Moving_turning_recolouring_and_frames_leave_the_version()
    {
        var (a, b, c) = Load();
        int before = GameObject.StructureVersion;
        a.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        c.GetComponent<MeshRenderer>()!.Material.SetColor(Color.Black);
        c.GetComponent<MeshRenderer>()!.Enabled = false;
        // a is already active, so this asks for the state it has.
        a.SetActive(true);
        host.StepFrames(3);
        Assert.Equal(before, GameObject.StructureVersion);
    }
}
