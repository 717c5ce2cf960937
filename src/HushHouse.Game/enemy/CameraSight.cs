using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>On the look camera: the first time it points at an air vent, shows the hint arrows for 5 s.</summary>
public sealed class CameraSight : Behaviour
{
    public float rayLength = 10f;
    public LayerMask ventLayer = Physics.DefaultRaycastLayers;
    /// <summary>The hint arrows, inactive at first.</summary>
    public GameObject?[] arrows = Array.Empty<GameObject?>();
    [NonSerializedField] public RaycastHit vision;

    /// <summary>How long the arrows stay up.</summary>
    public const float ArrowSeconds = 5f;

    string? lastLoggedTag;

    protected override void Update()
    {
        if (Prefs.GetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 0) != 0) return;
        if (!Physics.Raycast(Transform.Position, Transform.Forward, out vision, rayLength, ventLayer, QueryTriggerInteraction.Ignore)) return;
        string tag = vision.Collider.Tag;
        if (tag != lastLoggedTag) { lastLoggedTag = tag; Log.Info(tag); }
        if (tag == "AirVent") StartCoroutine(ShowArrows());
    }

    IEnumerator ShowArrows()
    {
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 1);
        SetArrows(true);
        yield return new WaitForSeconds(ArrowSeconds);
        SetArrows(false);
    }

    void SetArrows(bool active)
    {
        foreach (var a in arrows)
            if (a is not null && !a.IsDestroyed) a.SetActive(active);
    }
}
