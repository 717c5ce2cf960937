/*
 * Runs a two-step carry for one object: a first G_pick lifts it, the next sets it down.
 * init_newCube stores the object with its drop choice and aims the hands at it; G_pick then raises
 * the animation layer, fires the trigger and starts Pick or PutDown as a coroutine. Both wait on
 * the animator's states, so the object changes hands in time with the movement, and both end by
 * calling a delegate. They share currentPickedBox and cannotPick, so an object must be set before
 * G_pick. Finishing is left to the caller, through endModule.
 */
using System.Collections;
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Carries one object at a time that a caller hands over with <see cref="init_newCube(GameObject)"/>: picks it up,
/// and puts it down in front of the character, at a given drop spot, or swaps it for a prepared object there.
/// </summary>
public sealed class pickUpThingsController2 : Behaviour
{
    public enum objectType { default1 = 0, bowl = 1, phone = 2, grocery = 3, cloth = 4, toy1 = 5, vacuum = 6, baby = 7, feeder = 8 }

    public delegate void del0();

    static readonly RunLocal<pickUpThingsController2?> instanceOfRun = new();
    public static pickUpThingsController2? instance { get => instanceOfRun.Value; set => instanceOfRun.Value = value; }

    Animator? anim;
    [Required] public GameObject? MainREF;
    int extraLayer = 7;
    string pickAnimName1 = "pick1";
    string pickAnimName2 = "pick2";
    public float timeAfterPick = 0.1f;
    /// <summary>
    /// False when the next G_pick lifts, true when it puts down. It flips 0.1 s into each sequence,
    /// so it goes false, true after the lift, false after the put-down.
    /// </summary>
    bool cannotPick;
    /// <summary>The object being handled: handed over by init_newCube, or set in the scene for a cut scene's first pick.</summary>
    public GameObject? currentPickedBox;
    public GameObject? VC_;
    bool picking_freezed;
    GameObject? comp_obj;
    string? comp_message;
    public LayerMask layer = Physics.DefaultRaycastLayers;
    [NonSerializedField] public GameObject? origDropTransform;
    /// <summary>
    /// Read only when a drop object exists: true swaps the carried object for it, false moves the
    /// carried object onto it.
    /// </summary>
    bool origDropTActive;
    [NonSerializedField] public del0? afterPickD;
    [NonSerializedField] public del0? afterPutD;

    GenericIks? iks;

    public bool Holding => cannotPick;
    public bool Frozen => picking_freezed;
    public Animator? CharacterAnimator => anim;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this one, so a controller that woke later stays
        // registered.
        if (instance == this) instance = null;
    }

    protected override void Start() => StartCoroutine(FindAnimator());

    IEnumerator FindAnimator()
    {
        yield return new WaitForSeconds(0.001f);
        // Looks on the direct parent only, not farther up. Until this has run, G_pick logs an
        // error and does nothing.
        anim = Transform.Parent?.GetComponent<Animator>();
        iks = GetComponent<GenericIks>();
        if (anim is null) Log.Error($"{this}: no animator on the parent object");
    }

    public void init_newCube(GameObject CUBE) => init_newCube(CUBE, null, false);

    public void init_newCube(GameObject CUBE, GameObject? DropTrans) => init_newCube(CUBE, DropTrans, false);

    /// <summary>Hands the next object over, with where it is to be put down and whether putting down swaps it for the drop object.</summary>
    public void init_newCube(GameObject CUBE, GameObject? DropTrans, bool activeDrop)
    {
        // Leaves cannotPick alone: the next G_pick performs whichever half was already due, now on
        // this object.
        IkSetter(CUBE.Transform);
        currentPickedBox = CUBE;
        origDropTransform = DropTrans;
        origDropTActive = activeDrop;
    }

    /// <summary>Picks up the current object, or puts it down, alternating.</summary>
    public void G_pick()
    {
        if (currentPickedBox is null || currentPickedBox.IsDestroyed || picking_freezed) return;
        if (anim is null)
        {
            Log.Error($"{this}: no animator yet to pick with");
            return;
        }
        var kind = pickObjectType.Of(currentPickedBox);
        // The handover gave both hands a target; dropping the left one here leaves these two kinds
        // to the right hand.
        if ((kind == pickUpThingsController.objectType.phone || kind == pickUpThingsController.objectType.waterner) && iks is not null)
            iks.leftHandIK = null;
        if (iks is not null) iks.doNow = true;
        anim.SetLayerWeight(extraLayer, 1f);
        anim.SetTrigger("pickUp");
        StartCoroutine(cannotPick ? PutDown() : Pick());
    }

    IEnumerator Pick()
    {
        var body = PickUpHolding.Character(anim!);
        if (PickUpHolding.ChildOf(currentPickedBox, 2) is { } spot)
        {
            // Moves the character to the object's third child in x and z but keeps its own height,
            // so a spot above the floor doesn't lift it.
            body.Position = new Vector3(spot.Position.X, body.Position.Y, spot.Position.Z);
            body.LocalEulerAngles = spot.EulerAngles;
        }
        yield return new WaitForSeconds(0.1f);
        cannotPick = !cannotPick;
        // Attaching waits until "pick2" has played past timeAfterPick; earlier, the object would
        // jump to the hands before they reach it.
        yield return new WaitUntil(() => PickUpHolding.IsPast(anim, extraLayer, pickAnimName2, timeAfterPick));
        SET_THIS_OBJECT();
        yield return new WaitUntil(() => PickUpHolding.HasLeft(anim, extraLayer, pickAnimName2));
        // Only the layer is released here. doNow stays true so the hands keep their targets while
        // carrying, until PutDown clears it.
        anim?.SetLayerWeight(extraLayer, 0f);
        afterPickD?.Invoke();
    }

    IEnumerator PutDown()
    {
        yield return new WaitForSeconds(0.1f);
        cannotPick = !cannotPick;
        yield return new WaitUntil(() => PickUpHolding.IsPast(anim, extraLayer, pickAnimName1, pickUpThingsController.PutDownTime));
        var item = currentPickedBox!.Transform;
        // Detaches with the world pose kept, so the placing below starts from where the hands held
        // it.
        item.SetParent(null, true);
        if (origDropTransform is not null && !origDropTransform.IsDestroyed)
        {
            if (origDropTActive) setByOrigActive();
            else setByOrig();
        }
        else
        {
            var body = PickUpHolding.Character(anim!);
            setYYY(body.Position + body.Forward);
            // The object has no parent by now, so these local angles act as its world angles.
            item.LocalEulerAngles = body.LocalEulerAngles;
        }
        yield return null;
        anim?.SetLayerWeight(extraLayer, 0f);
        if (iks is not null) iks.doNow = false;
        // Runs last, after this sequence's final use of the object, so a handler may hand over the
        // next one from here.
        afterPutD?.Invoke();
    }

    /// <summary>Attaches the current object by its kind.</summary>
    public void SET_THIS_OBJECT()
    {
        if (currentPickedBox is null || currentPickedBox.IsDestroyed) return;
        var t = currentPickedBox.Transform;
        var anchor = MainREF?.Transform;
        switch (pickObjectType.Of(currentPickedBox))
        {
            case pickUpThingsController.objectType.bowl: PickUpHolding.Under(t, anchor, new Vector3(0f, -0.38f, -0.42f)); break;
            case pickUpThingsController.objectType.phone: PickUpHolding.ToHead(t, anim); break;
            case pickUpThingsController.objectType.toy1:
            case pickUpThingsController.objectType.feeder: PickUpHolding.Under(t, anchor, new Vector3(0f, 0f, -0.45f)); break;
            case pickUpThingsController.objectType.vacuum:
                // The carried object is hidden and VC_ shown in its place, so the hands must be
                // aimed again, at the grips under VC_'s first child.
                currentPickedBox.SetActive(false);
                PickUpHolding.Show(VC_, true);
                if (PickUpHolding.ChildOf(VC_, 0) is { } grip) IkSetter(grip);
                break;
            case pickUpThingsController.objectType.baby: PickUpHolding.Under(t, anchor, new Vector3(-0.11f, -0.382f, -0.706f)); break;
            case pickUpThingsController.objectType.book: PickUpHolding.Under(t, anchor, new Vector3(0f, -0.097f, -0.34f)); break;
            case pickUpThingsController.objectType.waterner: PickUpHolding.Under(t, anchor, new Vector3(0.311f, -0.86f, -0.323f)); break;
            default: PickUpHolding.ResetUnder(t, anchor); break; // default1, grocery, cloth, notebook
        }
    }

    /// <summary>Puts the object at the drop spot, turned by half a turn about the spot's up axis.</summary>
    public void setByOrig()
    {
        if (currentPickedBox is null || origDropTransform is null) return;
        var spot = origDropTransform.Transform;
        // Multiplying on the right turns about the spot's own axis, even if it is tilted; a level
        // spot facing 30 degrees gives 210.
        currentPickedBox.Transform.SetPositionAndRotation(spot.Position, spot.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
    }

    /// <summary>Swaps the object for the prepared drop object.</summary>
    public void setByOrigActive()
    {
        PickUpHolding.Show(currentPickedBox, false);
        PickUpHolding.Show(origDropTransform, true);
    }

    /// <summary>
    /// Only stores the receiver and method name; endModule reads them, so call this first.
    /// </summary>
    public void completionDetail(GameObject go, string sendMessageStr)
    {
        comp_obj = go;
        comp_message = sendMessageStr;
    }

    public void endModule()
    {
        // Nothing in this class resets the flag, so later G_pick calls return at once; a sequence
        // already running still finishes.
        picking_freezed = true;
        PickUpHolding.SendCompletion(comp_obj, comp_message);
    }

    public void IkSetter(Transform tr)
    {
        // A handover can come before FindAnimator has run, so the component is looked up here when
        // still missing.
        iks ??= GetComponent<GenericIks>();
        if (iks is not null) PickUpHolding.SetHands(iks, tr);
    }

    public void setYYY(Vector3 pos)
    {
        if (currentPickedBox is not null) PickUpHolding.PutOnGround(currentPickedBox.Transform, pos, layer);
    }

    public void zero1(Transform t1) => PickUpHolding.zero1(t1);
    public void zero2(Transform t1) => PickUpHolding.zero2(t1);
    public void zero3(Transform t1, Vector3 v) => PickUpHolding.zero3(t1, v);
    public void zero4onlyPos(Transform t1) => PickUpHolding.zero4onlyPos(t1);
    public void zero4onlyRot(Transform t1) => PickUpHolding.zero4onlyRot(t1);
}
