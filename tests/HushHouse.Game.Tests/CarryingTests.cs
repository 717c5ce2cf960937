using System.Numerics;
using HushHouse.Engine;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>Carrying in the real levels: the child picks the thing up with the Use action, carries it and puts it down at the drop spot.</summary>
public sealed class CarryingTests : PlaythroughFixture
{
    readonly InputFeed feed = new();

    void Play(int level)
    {
        StartLevel(level);
        Host.Input.AddFeed(feed);
        // the desktop host names the use key, so the carry button shows it
        Host.Input.PromptOf = a => a == GameActions.Use ? "E" : null;
        // the route alone: the adult stays out of it
        VELevelParameters.instance!._Enemy!.SetActive(false);
        VELevelParameters.instance._Enemy = null;   // and stays out after a cut scene
    }

    void Tap(string action)
    {
        feed.Tap(action);
        Host.StepFrames(2);
    }

    /// <summary>Stands the child <paramref name="back"/> metres before <paramref name="spot"/>, facing it, and walks it in until <paramref name="until"/>.</summary>
    void WalkUpTo(Vector3 spot, float back, Func<bool> until)
    {
        var from = Child.Transform.Position;
        var dir = new Vector3(spot.X - from.X, 0, spot.Z - from.Z);
        if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitZ;
        dir = Vector3.Normalize(dir);
        Child.Transform.SetPositionAndRotation(new Vector3(spot.X, spot.Y + 0.05f, spot.Z) - dir * back, Quat.LookRotation(dir, Vector3.UnitY));
        Physics.SyncTransforms();
        // the player has turned the view that way: the child walks where the camera looks
        var look = Find("/CameraRig/MainCamera").GetComponent<SmoothMouseLook>()!;
        look.rotationX = look.rotationY = 0f;
        look.originalRotation = Quat.LookRotation(dir, Vector3.UnitY);
        look.Transform.Rotation = look.originalRotation;
        Host.StepFrames(2);
        feed.SetAxis(GameActions.MoveY, 1f);
        bool reached = Host.AdvanceUntil(until, 8f);
        feed.SetAxis(GameActions.MoveY, 0f);
        Host.StepFrames(3);
        Assert.True(reached, $"walking up to {spot} from {Child.Transform.Position} did not get there");
    }

    static bool Showing(string path) => GameObject.Find(path) is { ActiveInHierarchy: true };

    const string PickButton = "/Canvas/HUD/MainUI/PickButton";

    [Fact]
    public void In_level_3_the_soda_is_picked_up_with_use_carried_with_full_hands_and_put_down_at_the_curtain()
    {
        Play(3);
        var course = Find("/Levels/Level3/Carry").GetComponent<CarryCourse>()!;
        var soda = Find("/Levels/Level3/Carry/Thing");
        var marker = course.marker!;
        var carrier = Find("/Player/Body").GetComponent<pickUpThingsController>()!;
        Assert.False(marker.ActiveSelf);
        Tap(GameActions.Use);   // nothing to pick yet
        Assert.False(carrier.Busy);

        // through the vent to the kitchen, then up to the soda
        var arrival = Find("/Levels/Level3/VentArrival");
        WalkUpTo(arrival.Transform.Position, 0.6f, () => !arrival.ActiveSelf);
        WalkUpTo(soda.Transform.Position, 0.9f, () => Showing(PickButton));
        Assert.True(marker.ActiveSelf);
        Assert.Equal(CarryCourse.PickText, Find(PickButton + "/Label").GetComponent<Text>()!.Value);
        Host.StepFrames(1);
        Assert.Equal("Pick up: E", Find(PickButton + "/KeyHint/Text").GetComponent<Text>()!.Value);
        // over the button at the foot of the screen, not under it
        Assert.True(RectTransform.Of(Find(PickButton + "/KeyHint")).ScreenRect.YMax <= RectTransform.Of(Find(PickButton)).ScreenRect.Y + 0.5f);

        Tap(GameActions.Use);
        Assert.True(carrier.Busy);
        Assert.False(Showing(PickButton));
        Assert.True(Host.AdvanceUntil(() => carrier.Holding && !carrier.Busy, 5f), "the pick-up did not finish");
        var anchor = Find("/Player/Body/CarryAnchor").Transform;
        Assert.Same(anchor, soda.Transform.Parent);
        Assert.True(soda.ActiveInHierarchy, "the soda shows in the hands");
        var held = soda.Transform.Position - Child.Transform.Position;
        Assert.InRange(new Vector2(held.X, held.Z).Length(), 0.05f, 0.5f);
        Assert.InRange(held.Y, 0.1f, 0.5f);
        var iks = Find("/Player/Body").GetComponent<GenericIks>()!;
        Assert.Equal("LeftGrip", iks.leftHandIK?.Name);
        Assert.Equal("RightGrip", iks.rightHandIK?.Name);
        var anim = Find("/Player/Body").GetComponent<Animator>()!;
        Assert.Equal(1f, anim.GetLayerWeight(anim.GetLayerIndex("Carry")));

        // full hands: no crawling, no jumping
        Assert.False(Showing("/Canvas/HUD/MainUI/CrawlButton"));
        Tap(GameActions.Crawl);
        Assert.False(Child.GetComponent<Character_Controller>()!.IsCrawling);
        float y = Child.Transform.Position.Y;
        Tap(GameActions.Jump);
        Host.StepFrames(6);
        Assert.True(Child.Transform.Position.Y < y + 0.05f, "the child jumped with full hands");

        // to the curtain: the marker waits at the drop spot
        var drop = Find("/Levels/Level3/Carry/DropSpots/0").Transform.Position;
        Assert.True(Vector3.Distance(marker.Transform.Position, drop) < 0.01f);
        Assert.True(VELevelParameters.instance!._destinationPoint!.ActiveInHierarchy, "the drop spot shows");
        WalkUpTo(drop, 1.2f, () => Showing(PickButton));
        Assert.Equal(CarryCourse.PutDownText, Find(PickButton + "/Label").GetComponent<Text>()!.Value);
        Host.StepFrames(1);
        Assert.Equal("Put down: E", Find(PickButton + "/KeyHint/Text").GetComponent<Text>()!.Value);
        Tap(GameActions.Use);
        Assert.True(Host.AdvanceUntil(() => !carrier.Holding && !carrier.Busy, 5f), "the put-down did not finish");
        Assert.Null(soda.Transform.Parent?.Parent?.GetComponent<Animator>());
        Assert.InRange(soda.Transform.Position.Y, -0.05f, 0.1f);   // resting on the floor
        Assert.True(GTGamePlayUIManager.instance!._crawlButton!.ActiveSelf, "empty hands may crawl again");

        // the soda is down at the curtain: the end cut scene, then the level is complete
        var end = VELevelParameters.instance!._cutScene!;
        Assert.True(Host.AdvanceUntil(() => end.ActiveInHierarchy, 2f), "putting the soda down did not end the level");
        Assert.True(Host.AdvanceUntil(() => Showing("/Canvas/LevelCompleteScreen"), 8f), "no level-complete screen");
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(12)]
    public void Every_carrying_level_has_its_thing_at_the_pickup_checkpoint_and_its_drop_spot_at_the_goal(int level)
    {
        Play(level);
        var record = Find($"/Levels/Level{level}");
        var course = record.GetComponentInChildren<CarryCourse>()!;
        Assert.NotNull(course);
        var thing = course.objects.Single()!;
        var pickupCheckpoint = course.showAfter!;
        Assert.True(Vector3.Distance(thing.Transform.Position, pickupCheckpoint.Transform.Position) < 0.01f);
        var goal = VELevelParameters.instance!._destinationPoint!;
        Assert.True(Vector3.Distance(course.dropSpots!.Transform.GetChild(0).Position, goal.Transform.Position) < 0.01f);
        Assert.False(goal.CompareTag(GTConstants.kTagDestination), "walking into the drop spot without the thing ends nothing");
        Assert.Same(Find("/Player/Body").GetComponent<pickUpThingsController>(), course.carrier);
        Assert.True(thing.Transform.ChildCount > 3, "the thing is drawn");
    }
}
