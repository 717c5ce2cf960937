using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The menus over the house at night: the house comes after the menus' first frame, the camera drifts clear of walls.</summary>
public sealed class TitleDriftTests : GameplayAssets
{
    [Fact]
    public void The_house_is_built_after_the_first_frame_and_the_drift_never_enters_a_wall()
    {
        SceneManager.LoadScene("Menus");
        host.StepFrame();
        var drift = GameObject.FindObjectOfType<TitleDrift>()!;
        var camera = drift.GetComponent<Camera>()!;
        Assert.Null(drift.House);
        Assert.Null(GameObject.Find("/House(Clone)") ?? GameObject.Find("/House"));
        // nothing 3D to draw yet: the view is not drawn small and scaled up
        Assert.Equal(1f, camera.ResolutionScale);
        host.StepFrames(3);
        Assert.NotNull(drift.House);
        Assert.False(drift.backdrop!.Transform.Find("Moon")!.GameObject.ActiveSelf);
        // the house behind the menus is drawn at half the pixels
        Assert.Equal(0.5f, camera.ResolutionScale);

        int blockers = LayerMask.GetMask("Environment", "Ground");
        var start = camera.Transform.Position;
        float moved = 0;
        // the whole loop, a little over once round
        for (int f = 0; f < 5000; f++)
        {
            host.StepFrame();
            var p = camera.Transform.Position;
            moved = MathF.Max(moved, System.Numerics.Vector3.Distance(p, start));
            Assert.False(Physics.CheckSphere(p, 0.25f, blockers, QueryTriggerInteraction.Ignore), $"frame {f}: the title camera at {p} touches the house");
        }
        Assert.True(moved > 2f, "the camera did not drift");
    }
}
