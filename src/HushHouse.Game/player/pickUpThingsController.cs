using System.Collections;
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Carries a fixed course of objects one after the other: each <see cref="G_pick"/> picks the current object up at
/// its pick spot or puts it down at its drop spot, timed on the animator's "pick2" and "pick1" states. A marker
/// shows where to go next; after the last object the module locks and can send a completion message.
/// </summary>
public sealed class pickUpThingsController : Behaviour
{
    public enum objectType
    {
        default1 = 0, bowl = 1, phone = 2, grocery = 3, cloth = 4, toy1 = 5,
        vacuum = 6, baby = 7, feeder = 8, book = 9, notebook = 10, waterner = 11,
    }

    static readonly RunLocal<pickUpThingsController?> instanceOfRun = new();
    public static pickUpThingsController? instance { get => instanceOfRun.Value; set => instanceOfRun.Value = value; }

    /// <summary>Normalised time of "pick1" after which the object leaves the hands.</summary>
    public const float PutDownTime = 0.9f;

    Animator? anim;
    /// <summary>Carry anchor on the character.</summary>
    [Required] public GameObject? MainREF;
    /// <summary>The objects to carry, in course order.</summary>
    public GameObject?[] parentCubes = Array.Empty<GameObject?>();
    int index_;
    // the course (objects, spots, marker) may be handed over at run time by a level's carrying task
    public GameObject? positions_pick;
    public GameObject? positions_drop;
    public GameObject? CYL_TRIGGER;
    public int extraLayer = 7;
    string pickAnimName1 = "pick1";
    string pickAnimName2 = "pick2";
    public float timeAfterPick = 0.1f;
    bool cannotPick;
    [NonSerializedField] public GameObject? currentPickedBox;
    public GameObject? VC_;
    public GameObject? vacuumTrigger1;
    public bool notPosLev;
    bool picking_freezed;
    GameObject? comp_obj;
    string? comp_message;
    public LayerMask layer = Physics.DefaultRaycastLayers;

    GenericIks? iks;

    /// <summary>Position in the course.</summary>
    public int CourseIndex => index_;
    /// <summary>True when the next <see cref="G_pick"/> puts down.</summary>
    public bool Holding => cannotPick;
    /// <summary>Set after the last object: every later <see cref="G_pick"/> is ignored.</summary>
    public bool Frozen => picking_freezed;
    public Animator? CharacterAnimator => anim;
    /// <summary>True from a <see cref="G_pick"/> until its pick or put-down sequence has ended.</summary>
    public bool Busy { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => StartCoroutine(FindAnimator());

    IEnumerator FindAnimator()
    {
        yield return new WaitForSeconds(0.001f);
        anim = GetComponentInParent<Animator>();
        iks = GetComponent<GenericIks>();
        if (anim is null) Log.Error($"{this}: no animator on this object or above");
    }

    /// <summary>
    /// Gives the controller a new course from its start: the objects in order, their pick and drop spots and the
    /// marker. A level sets it up so that one controller on the child serves every level's course.
    /// </summary>
    public void SetCourse(GameObject?[] cubes, GameObject? pickSpots, GameObject? dropSpots, GameObject? marker)
    {
        StopAllCoroutines();
        parentCubes = cubes;
        positions_pick = pickSpots;
        positions_drop = dropSpots;
        CYL_TRIGGER = marker;
        index_ = 0;
        cannotPick = false;
        picking_freezed = false;
        Busy = false;
        currentPickedBox = null;
        // the animator look-up of the first frame may have been stopped with the rest
        if (anim is null && GameObject.ActiveInHierarchy) StartCoroutine(FindAnimator());
    }

    GameObject? CourseObject(int i) => i >= 0 && i < parentCubes.Length ? parentCubes[i] : null;

    /// <summary>Picks up the current course object, or puts it down, alternating.</summary>
    public void G_pick()
    {
        if (picking_freezed) return;
        currentPickedBox = CourseObject(index_);
        if (currentPickedBox is null || anim is null)
        {
            Log.Error($"{this}: nothing to pick at course position {index_} (or no animator yet)");
            return;
        }
        if (pickObjectType.Of(currentPickedBox) == objectType.phone && iks is not null) iks.leftHandIK = null;
        PickUpHolding.Show(CYL_TRIGGER, false);
        if (iks is not null) iks.doNow = true;
        anim.SetLayerWeight(extraLayer, 1f);
        anim.SetTrigger("pickUp");
        Busy = true;
        StartCoroutine(cannotPick ? PutDown() : Pick());
    }

    IEnumerator Pick()
    {
        currentPickedBox = CourseObject(index_);
        var body = PickUpHolding.Character(anim!);
        if (PickUpHolding.ChildOf(currentPickedBox, 2) is { } spot)
        {
            body.Position = new Vector3(spot.Position.X, body.Position.Y, spot.Position.Z);
            body.LocalEulerAngles = spot.LocalEulerAngles;
        }
        yield return new WaitForSeconds(0.1f);
        cannotPick = !cannotPick;
        yield return new WaitUntil(() => PickUpHolding.IsPast(anim, extraLayer, pickAnimName2, timeAfterPick));
        Hold(currentPickedBox!);
        yield return new WaitUntil(() => PickUpHolding.HasLeft(anim, extraLayer, pickAnimName2));
        anim?.SetLayerWeight(extraLayer, 0f);
        if (!notPosLev && PickUpHolding.ChildOf(positions_drop, index_) is { } drop) init_cube_loc(drop, currentPickedBox!.Transform);
        Busy = false;
    }

    IEnumerator PutDown()
    {
        yield return new WaitForSeconds(0.1f);
        cannotPick = !cannotPick;
        yield return new WaitUntil(() => PickUpHolding.IsPast(anim, extraLayer, pickAnimName1, PutDownTime));
        var item = currentPickedBox!.Transform;
        var body = PickUpHolding.Character(anim!);
        item.SetParent(null, true);
        setYYY(body.Position + body.Forward);
        item.LocalEulerAngles = body.LocalEulerAngles;
        // The put-down animation is past nine tenths: its end comes with the next frame.
        yield return null;
        anim?.SetLayerWeight(extraLayer, 0f);
        if (iks is not null) iks.doNow = false;
        index_ += 1;
        Busy = false;
        if (index_ < parentCubes.Length)
        {
            if (PickUpHolding.ChildOf(positions_pick, index_) is { } next && CourseObject(index_) is { } cube) init_cube_loc(next, cube.Transform);
        }
        else
        {
            endModule();
        }
    }

    void Hold(GameObject item)
    {
        var t = item.Transform;
        var anchor = MainREF?.Transform;
        switch (pickObjectType.Of(item))
        {
            case objectType.default1: PickUpHolding.ResetUnder(t, anchor); break;
            case objectType.bowl:
            case objectType.feeder: PickUpHolding.Under(t, anchor, new Vector3(0f, -0.38f, -0.42f)); break;
            case objectType.phone: PickUpHolding.ToHead(t, anim); break;
            case objectType.vacuum:
                item.SetActive(false);
                PickUpHolding.Show(VC_, true);
                if (PickUpHolding.ChildOf(VC_, 0) is { } grip) IkSetter(grip);
                Invoke(nameof(vcf3), 1f);
                break;
            default: break; // grocery, cloth, toy1, baby, book, notebook, waterner stay where they are
        }
    }

    /// <summary>Sets the receiver and method name of the message sent at the end of the course.</summary>
    public void completionDetail(GameObject go, string sendMessageStr)
    {
        comp_obj = go;
        comp_message = sendMessageStr;
    }

    /// <summary>Locks the module and sends the completion message.</summary>
    public void endModule()
    {
        picking_freezed = true;
        PickUpHolding.SendCompletion(comp_obj, comp_message);
    }

    /// <summary>Hand targets: <paramref name="tr"/>'s child 0 for the left hand, child 1 for the right.</summary>
    public void IkSetter(Transform tr)
    {
        iks ??= GetComponent<GenericIks>();
        if (iks is not null) PickUpHolding.SetHands(iks, tr);
    }

    /// <summary>Hands follow <paramref name="CUBE"/>'s grips; the marker moves to <paramref name="tr_"/>.</summary>
    public void init_cube_loc(Transform tr_, Transform CUBE)
    {
        IkSetter(CUBE);
        if (CYL_TRIGGER is null || CYL_TRIGGER.IsDestroyed) return;
        CYL_TRIGGER.Transform.Position = tr_.Position;
        CYL_TRIGGER.SetActive(true);
    }

    /// <summary>Puts the current object down at <paramref name="pos"/>'s x and z, resting on the ground.</summary>
    public void setYYY(Vector3 pos)
    {
        if (currentPickedBox is not null) PickUpHolding.PutOnGround(currentPickedBox.Transform, pos, layer);
    }

    public void vcf3() => PickUpHolding.Show(vacuumTrigger1, true);

    public void zero1(Transform t1) => PickUpHolding.zero1(t1);
    public void zero2(Transform t1) => PickUpHolding.zero2(t1);
    public void zero3(Transform t1, Vector3 v) => PickUpHolding.zero3(t1, v);
    public void zero4onlyPos(Transform t1) => PickUpHolding.zero4onlyPos(t1);
    public void zero4onlyRot(Transform t1) => PickUpHolding.zero4onlyRot(t1);
}
