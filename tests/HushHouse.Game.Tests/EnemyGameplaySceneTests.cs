using System.Numerics;
using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

/// <summary>The adults and traps in the real Gameplay scene: a level played from the objective screen on.</summary>
public sealed class EnemyGameplaySceneTests : EnemyFixture
{
    // The child is walked as a player walks it: the stick held towards a compass heading, seen from the camera.
    void HoldStick(Engine.Camera cam, float heading)
    {
        var (move, rotate) = Character_Controller.StickFor(cam.Transform.LocalEulerAngles.Y, heading);
        host.Input.SetAxis("Vertical", move);
        host.Input.SetAxis("Horizontal", rotate);
    }

    void ReleaseStick()
    {
        host.Input.SetAxis("Vertical", 0f);
        host.Input.SetAxis("Horizontal", 0f);
    }

    static string Assets => RepoPaths.Assets;

    /// <summary>An object by its path from a scene root, active or not.</summary>
    static GameObject Find(string path)
    {
        // Split at the first slash only: the first part names a scene root and the rest is left to
        // Transform.Find. For /Canvas/HUD/MainUI that gives Canvas and HUD/MainUI. A path with no
        // second part means the root itself.
        var parts = path.Trim('/').Split('/', 2);
        var root = SceneManager.ActiveScene.RootObjects.FirstOrDefault(o => o.Name == parts[0]);
        var t = root is null ? null : parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
        return t?.GameObject ?? throw new Xunit.Sdk.XunitException($"no {path} in the Gameplay scene");
    }

    /// <summary>Loads the Gameplay scene at a level (1 to 15) and confirms its objective: play starts.</summary>
    GameObject Play(int level, bool firstSightDone = true)
    {
        // The engine and the game settings have to be in place before the assets, and the assets
        // before the scene is loaded. An empty result means that no asset problem was reported.
        EngineSetup.Initialize(Assets);
        GameSetup.Configure(new GameSettings());
        Assert.Empty(GameAssets.Initialize(Assets));
        Prefs.SetInt(GTConstants.kKEYFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 1);
        // Left at 0 on request, so that the first sighting brings up the trap tutorial; otherwise
        // that pause would stop the chase tests.
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, firstSightDone ? 1 : 0);
        // PrepareLevel counts from 0 and returns the name of the scene to load.
        SceneManager.LoadScene(GameSetup.PrepareLevel(level - 1));
        host.StepFrames(3);
        var ok = GameObject.FindObjectOfType<GTObjectiveControl>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException("no objective screen");
        Assert.True(host.AdvanceUntil(() => ok.GameObject.ActiveInHierarchy, 30f), "the objective screen never opened");
        ok.OKButtonClick();
        host.StepFrames(3);
        var adult = VELevelParameters.instance?._Enemy ?? throw new Xunit.Sdk.XunitException($"level {level} has no adult");
        Assert.True(adult.ActiveInHierarchy);
        return adult;
    }

    [Fact]
    public void Every_level_record_names_an_adult_with_two_patrol_points_of_its_own()
    {
        EngineSetup.Initialize(Assets);
        GameSetup.Configure(new GameSettings());
        Assert.Empty(GameAssets.Initialize(Assets));
        host.Runtime.GetOrAddSystem<NavigationSystem>();   // the house's mesh is baked as the scene loads
        SceneManager.LoadScene("Gameplay");
        host.StepFrames(2);
        var records = GameObject.FindObjectsOfType<VELevelParameters>(includeInactive: true);
        Assert.Equal(15, records.Length);
        foreach (var r in records)
        {
            Assert.NotNull(r._Enemy);
            // An adult outside its record would not be switched on and off together with its
            // level.
            Assert.True(r._Enemy!.Transform.IsChildOf(r.Transform), $"{r.GameObject.Path}: its adult lives under the record");
            Assert.NotNull(r._Enemy.GetComponent<LineOfSight>()!._Player);
            Assert.Equal(2, r._grannyPoints.Length);
            // The adult turns 1 m before a point: closer points would leave it pacing on the spot.
            Assert.True(Vector3.Distance(r._grannyPoints[0].Position, r._grannyPoints[1].Position) >= 3f, $"{r.GameObject.Path}: patrol too short");
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(r._grannyPoints[0].Position, r._grannyPoints[1].Position, path), $"{r.GameObject.Path}: no path");
            // A path to an unreachable point can still be found in part, so the status has to be
            // Complete as well.
            Assert.Equal(NavMeshPathStatus.Complete, path.Status);
            // Each point is reached: the adult's feet come within 1 m of it, height included.
            Assert.True(Vector3.Distance(path.Corners[^1], r._grannyPoints[1].Position) < 0.5f, $"{r.GameObject.Path}: point 1 off the mesh");
            Assert.True(Vector3.Distance(path.Corners[0], r._grannyPoints[0].Position) < 0.5f, $"{r.GameObject.Path}: point 0 off the mesh");
        }
    }

    [Theory]
    [InlineData(1.5f, "Player", true)]
    [InlineData(4f, "Player", true)]
    [InlineData(8f, "Player", true)]
    [InlineData(4f, "invisible", false)]
    public void The_adult_s_eye_ray_meets_the_small_child_at_any_range_and_not_when_it_hides(float range, string tag, bool chases)
    {
        // Rows differ in distance and in the child's tag. With the hidden tag, even 4 m straight
        // ahead must not start a chase.
        var adult = Play(7);    // the hall: a long clear line
        var chase = adult.GetComponent<ChasePlayer>()!;
        var walk = adult.GetComponent<RandomWalk>()!;
        host.Advance(0.5f);
        var child = VEPlayerTriggerHandler.instance!.GameObject;
        var ahead = adult.Transform.Forward;
        // The direction is flattened and brought back to length 1, so the range is a true distance
        // along the floor and the child is not placed above or below it.
        ahead.Y = 0;
        ahead = Vector3.Normalize(ahead);
        child.Tag = tag;
        child.Transform.Position = adult.Transform.Position + range * ahead;
        host.StepFrames(2);
        Assert.Equal(chases, chase.Enabled);
        // Patrol and chase exclude each other: whichever is on, the other must be off.
        Assert.Equal(!chases, walk.Enabled);
    }

    // The child walks away by the stick from an adult that has seen it: the adult keeps re-planning and closing in,
    // through a doorway on each floor and up the stairs, and never stands still (nor walks on one spot) while it chases.
    // A child that stops after a while is walked to all the same.
    [Theory]
    [InlineData(14, 6.5f, 0f, 5.0f, 0f, float.PositiveInfinity)]     // the hall, out through the back door D2
    [InlineData(14, 6.4f, 0f, 5.5f, 0f, float.PositiveInfinity)]
    [InlineData(11, 7.6f, 3f, 8.5f, 90f, float.PositiveInfinity)]    // the landing, into grandpa's room through D11
    [InlineData(12, 5.5f, 1.0f, 5.0f, 0f, float.PositiveInfinity)]   // up the stairs ahead of the adult
    [InlineData(5, 1.8f, 0f, 2.5f, 0f, 0f)]                          // standing in the living room, seen through the kitchen door D5
    [InlineData(5, 2.5f, 0f, 4.0f, 0f, 0f)]
    [InlineData(5, 2.5f, 0f, 2.5f, 0f, 1f)]                          // a step towards the door first
    public void The_adult_keeps_closing_in_on_a_child_who_keeps_walking(int level, float x, float y, float z, float heading, float walkFor)
    {
        GameObject adult = null!, child = null!;
        ChasePlayer chase = null!;
        Engine.Camera cam = null!;
        float still = 0f, chased = 0f, walked = 0f, onSpot = 0f;
        var last = Vector3.Zero;
        var spot = Vector3.Zero;
        void Walk()
        {
            if (walked >= walkFor) { ReleaseStick(); return; }
            HoldStick(cam, heading);
        }
        bool Caught()
        {
            if (!adult.ActiveSelf) return true;
            walked += host.FrameTime;
            Walk();
            var now = adult.Transform.Position;
            if (chase.Enabled)
            {
                chased += host.FrameTime;
                still = Vector3.Distance(now, last) < 0.5f * host.FrameTime ? still + host.FrameTime : 0f;
                Assert.True(still < 0.3f, $"the adult stands at {now} while the child is at {child.Transform.Position}");
                // Walking on the spot moves the feet every frame but never away from where they were.
                if (Vector3.Distance(now, spot) > 0.3f) { spot = now; onSpot = 0f; }
                else { onSpot += host.FrameTime; }
                Assert.True(onSpot < 2f, $"the adult walks on the spot at {now} while the child is at {child.Transform.Position}");
            }
            else { spot = now; onSpot = 0f; }
            last = now;
            return false;
        }
        host.Steps()
            .Step($"play level {level}", () => adult = Play(level), then: 0.5f)
            .Step("put the child where the adult sees it and walk it away by the stick", () =>
            {
                child = VEPlayerTriggerHandler.instance!.GameObject;
                child.Transform.SetPositionAndRotation(new Vector3(x, y, z), Quat.Euler(0, heading, 0));
                Physics.SyncTransforms();
                chase = adult.GetComponent<ChasePlayer>()!;
                cam = Engine.Camera.Main!;
                last = spot = adult.Transform.Position;
                Walk();
            })
            .Until("the adult, never standing still, catches the child", Caught, 30f,
                () => $"the adult at {adult.Transform.Position} never caught the child at {child.Transform.Position}; chased for {chased:0.##} s")
            .Assert("the adult saw the child", () => Assert.True(chased > 0f, "the adult never saw the child"));
    }

    // The stairs are solid under their steps: a child walking into their side or their high end is stopped there,
    // one walking onto their foot or their head goes up or down them (level 1 keeps the sister's door D9 shut: open,
    // its leaf stands on the landing beside the stair head).
    [Theory]
    [InlineData(6.4f, 0f, 6.0f, 270f, 'x', -1, 5.95f)]   // from the hall into their side
    [InlineData(6.4f, 0f, 4.6f, 270f, 'x', -1, 5.95f)]   // into their side near the foot, under the second step's height
    [InlineData(5.5f, 0f, 9.2f, 180f, 'z', -1, 7.95f)]   // from under the landing into their high end
    public void A_child_who_walks_into_the_stairs_from_the_hall_is_stopped_at_them(float x, float y, float z, float heading, char axis, int sign, float stopAt)
    {
        GameObject child = null!;
        Engine.Camera cam = null!;
        float start = 0f, furthest = 0f;
        float Along(Vector3 p) => sign * (axis == 'x' ? p.X : p.Z);
        host.Steps()
            .Step("play level 7 without its adult", () => Play(7).SetActive(false), then: 0.5f)
            .Step("put the child in the hall beside the stairs", () =>
            {
                child = VEPlayerTriggerHandler.instance!.GameObject;
                child.Transform.SetPositionAndRotation(new Vector3(x, y + 0.05f, z), Quat.Euler(0, heading, 0));
                Physics.SyncTransforms();
                cam = Engine.Camera.Main!;
                start = furthest = Along(child.Transform.Position);
            })
            .Step("walk it at the stairs by the stick for 4 s", () =>
            {
                for (float t = 0f; t < 4f; t += host.FrameTime)
                {
                    HoldStick(cam, heading);
                    host.StepFrame();
                    furthest = Math.Max(furthest, Along(child.Transform.Position));
                }
                ReleaseStick();
            })
            .Assert("it walked up to the stairs and no further, on the floor", () =>
            {
                var p = child.Transform.Position;
                Assert.True(furthest - start > 0.1f, $"the child never walked towards the stairs: {start} -> {furthest}");
                Assert.True(furthest <= sign * stopAt, $"the child walked into the stairs to {p} (furthest {sign * furthest})");
                Assert.True(p.Y < 0.5f, $"the child climbed the stairs' side, now at {p}");
            });
    }

    [Theory]
    [InlineData(5.5f, 0f, 2.9f, 0f, 2.5f)]     // onto the foot: up to the landing
    [InlineData(5.5f, 3f, 8.6f, 180f, 0.5f)]   // onto the head from the landing: down to the hall
    public void A_child_who_walks_onto_the_stairs_goes_up_or_down_them(float x, float y, float z, float heading, float reachY)
    {
        GameObject child = null!;
        Engine.Camera cam = null!;
        bool up = reachY > y;
        host.Steps()
            .Step("play level 1 without its adult", () => Play(1).SetActive(false), then: 0.5f)
            .Step("put the child at one end of the stairs", () =>
            {
                child = VEPlayerTriggerHandler.instance!.GameObject;
                child.Transform.SetPositionAndRotation(new Vector3(x, y + 0.05f, z), Quat.Euler(0, heading, 0));
                Physics.SyncTransforms();
                cam = Engine.Camera.Main!;
            })
            .Until("walked by the stick, it reaches the other floor's height", () =>
            {
                HoldStick(cam, heading);
                float h = child.Transform.Position.Y;
                return up ? h >= reachY : h <= reachY;
            }, 10f, () => $"the child stands at {child.Transform.Position}");
    }

    // Nor does the adult's eye pass through them: a child on the far side of the stairs' body is not seen, one in
    // the open hall is.
    [Theory]
    [InlineData(5.5f, 9.3f, 6.6f, 4.0f, false)]   // from under the landing, through the stairs, to the hall by their foot
    [InlineData(6.7f, 3.0f, 5.4f, 9.2f, false)]   // from the hall by their foot, through the stairs, to under the landing
    [InlineData(6.7f, 3.0f, 6.8f, 8.0f, true)]    // up the hall beside them
    public void The_adult_does_not_see_a_child_through_the_stairs(float ax, float az, float cx, float cz, bool sees)
    {
        var adult = Play(7);
        var eye = adult.GetComponent<LineOfSight>()!;
        var agent = adult.GetComponent<NavMeshAgent>()!;
        host.Advance(0.5f);
        var child = VEPlayerTriggerHandler.instance!.GameObject;
        bool seen = false;
        for (int f = 0; f < 3; f++)
        {
            agent.Warp(new Vector3(ax, 0f, az));
            child.Transform.Position = new Vector3(cx, 0.02f, cz);
            Physics.SyncTransforms();
            host.StepFrame();
            seen |= eye.SeesChild;
        }
        Assert.True(seen == sees, $"the adult at {adult.Transform.Position} {(seen ? "saw" : "did not see")} the child at {child.Transform.Position}");
    }

    // Outdoor ground has no walls: a fence stands wherever the yard, the side path or the porch ends.
    [Theory]
    [InlineData(1.0f, 14f, 270f, 'x', -1)]   // the backyard's west edge
    [InlineData(9.0f, 20.5f, 0f, 'z', 1)]    // its north edge
    [InlineData(16.5f, 15f, 90f, 'x', 1)]    // its east edge
    [InlineData(16.5f, 8f, 90f, 'x', 1)]     // the side path's east end
    [InlineData(6.5f, -1.2f, 180f, 'z', -1)] // the porch's front
    public void A_child_who_walks_at_the_edge_of_the_outdoors_is_stopped_there_by_the_fence(float x, float z, float heading, char axis, int sign)
    {
        GameObject child = null!;
        Engine.Camera cam = null!;
        float start = 0f, furthest = 0f;
        float Along(Vector3 p) => sign * (axis == 'x' ? p.X : p.Z);
        host.Steps()
            .Step("play level 10 without its adult", () => Play(10).SetActive(false), then: 0.5f)
            .Step("put the child on the ground a little short of the edge", () =>
            {
                child = VEPlayerTriggerHandler.instance!.GameObject;
                child.Transform.SetPositionAndRotation(new Vector3(x, 0.05f, z), Quat.Euler(0, heading, 0));
                Physics.SyncTransforms();
                cam = Engine.Camera.Main!;
                start = furthest = Along(child.Transform.Position);
            })
            .Step("walk it at the edge by the stick for 6 s", () =>
            {
                for (float t = 0f; t < 6f; t += host.FrameTime)
                {
                    HoldStick(cam, heading);
                    host.StepFrame();
                    furthest = Math.Max(furthest, Along(child.Transform.Position));
                }
            })
            .Assert("it went towards the edge and stood on the ground at it", () =>
            {
                var p = child.Transform.Position;
                Assert.True(furthest - start > 0.3f, $"the child never walked towards the edge: {start} -> {furthest}");
                Assert.True(p.Y > -0.2f, $"the child fell off the edge, now at {p}");
                Assert.True(furthest < start + 2f, $"the child walked {furthest - start} m past where the edge is, now at {p}");
            });
    }

    // The under-bed hiding places leave 0.4 m: a standing child is stopped by the bed frame, a crawling one slips
    // under, is hidden, cannot stand up there, and stands again once out.
    [Theory]
    [InlineData(2, 2.5f, 8.1f, 0f)]     // H2, the sister's bed, from its south side
    [InlineData(6, 10.2f, 7.3f, 90f)]   // H7, grandpa's bed, from its west side
    [InlineData(11, 11.0f, 1.8f, 0f)]   // H4, daddy's bed, from its south side
    public void A_crawling_child_fits_under_a_bed_and_hides_there_and_a_standing_one_does_not(int level, float x, float z, float heading)
    {
        GameObject child = null!;
        Character_Controller body = null!;
        Engine.Camera cam = null!;
        var start = new Vector3(x, 3f, z);
        var inward = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, heading, 0));
        void Walk(float yaw, float seconds)
        {
            host.AdvanceUntil(() =>
            {
                HoldStick(cam, yaw);
                return false;
            }, seconds);
            ReleaseStick();
            host.StepFrames(2);
        }
        float Depth() => Vector3.Dot(child.Transform.Position - start, inward);

        host.Steps()
            .Step($"play level {level} and stand the child at the bed's side", () =>
            {
                Play(level);
                child = VEPlayerTriggerHandler.instance!.GameObject;
                body = child.GetComponent<Character_Controller>()!;
                cam = Engine.Camera.Main!;
                child.Transform.SetPositionAndRotation(start, Quat.Euler(0, heading, 0));
                Physics.SyncTransforms();
            })
            .Step("walk into the bed standing", () => Walk(heading, 1.5f))
            .Assert("the bed frame stops a standing child, who stays seen", () =>
            {
                Assert.True(Depth() < 0.45f, $"a standing child got under the bed to {child.Transform.Position}");
                Assert.Equal("Player", child.Tag);
            })
            .Step("press crawl", () => Find("/Canvas/HUD/MainUI/CrawlButton").GetComponent<Button>()!.Click())
            .Assert("the child crawls", () => Assert.True(body.IsCrawling))
            .Step("crawl in under the bed", () => Walk(heading, 0.75f))
            .Assert("the crawling child is under the bed and hidden", () =>
            {
                Assert.True(Depth() > 0.7f, $"the crawling child stopped at {child.Transform.Position}");
                Assert.Equal(VEPlayerTriggerHandler.HiddenTag, child.Tag);
            })
            .Step("press stand under the bed", () => Find("/Canvas/HUD/MainUI/StandButton").GetComponent<Button>()!.Click())
            .Assert("the child cannot stand up there", () =>
            {
                Assert.True(body.IsCrawling, "the child stood up under the bed");
                Assert.True(Find("/Canvas/HUD/MainUI/StandButton").ActiveSelf);
            })
            .Step("crawl back out", () => Walk(heading + 180f, 1.2f))
            .Assert("out from under the bed the child is seen again", () => Assert.Equal("Player", child.Tag))
            .Step("press stand", () => Find("/Canvas/HUD/MainUI/StandButton").GetComponent<Button>()!.Click())
            .Assert("the child stands", () =>
            {
                Assert.False(body.IsCrawling);
                Assert.True(Find("/Canvas/HUD/MainUI/CrawlButton").ActiveSelf);
            });
    }

    /// <summary>
    /// The first sight pauses and points at the adult; every way out of the trap screen then takes the tutorial and
    /// the arrow down: a trap chosen (here one of which there is none), its back button, Escape, or a catch while it
    /// is open (the caught scene and the failed screen come with no hint over them).
    /// </summary>
    [Theory]
    [InlineData("choose")]
    [InlineData("back")]
    [InlineData("escape")]
    [InlineData("caught")]
    public void The_first_sight_of_the_adult_pauses_and_shows_the_trap_tutorial_which_every_way_out_of_the_trap_screen_closes(string way)
    {
        GameObject adult = null!, arrow = null!, panel = null!;
        var feed = new InputFeed();
        host.Input.AddFeed(feed);
        host.Steps()
            .Step("play level 7 before the first sight", () =>
            {
                adult = Play(7, firstSightDone: false);
                arrow = adult.GetComponent<TrapsHandler>()!.arrow!;
                panel = GTGamePlayUIManager.instance!._TrapsTutorialPanel!;
            }, then: 0.5f)
            .Step("put the child 5 m ahead of the adult", () =>
            {
                var child = VEPlayerTriggerHandler.instance!.GameObject;
                var ahead = adult.Transform.Forward;
                ahead.Y = 0;
                child.Transform.Position = adult.Transform.Position + 5f * Vector3.Normalize(ahead);
                host.StepFrames(2);
            })
            .Assert("the first sight pauses and shows the arrow and the trap tutorial", () =>
            {
                Assert.Equal(0f, Time.TimeScale);
                Assert.True(arrow.ActiveSelf);
                Assert.True(panel.ActiveSelf);
            })
            .Step("open the trap screen and leave it: " + way, () =>
            {
                GTGamePlayUIManager.instance!.TrapScreenBtnClicked();
                host.StepFrame();
                Assert.True(Find("/Canvas/TrapSelection").ActiveSelf);
                switch (way)
                {
                    case "choose": Find("/Canvas/TrapSelection/Card/Trap3").GetComponent<Button>()!.Click(); break;   // no spell circle in stock
                    case "back": Find("/Canvas/TrapSelection/Card/BackButton").GetComponent<Button>()!.Click(); break;
                    case "escape": feed.Tap(GameActions.Pause); feed.Tap(UiActions.Cancel); break;   // as the desktop host gives Escape
                    case "caught": LineOfSight.RaisePlayerDeath(); break;
                }
                host.StepFrames(3);
            })
            .Assert("the tutorial and the arrow are down", () =>
            {
                Assert.False(arrow.ActiveSelf);
                Assert.False(panel.ActiveSelf);
                if (way == "choose") Assert.True(Find("/Canvas/TrapSelection/Card/EmptyStockText").ActiveSelf);
                else Assert.False(Find("/Canvas/TrapSelection").ActiveSelf);
                if (way == "escape") Assert.False(Find("/Canvas/PauseScreen").ActiveSelf);
            });
        if (way != "caught") return;
        Assert.True(host.AdvanceUntil(() => Find("/Canvas/LevelFailScreen").ActiveSelf, 30f), "the failed screen never came");
        Assert.False(panel.ActiveSelf);
        Assert.False(arrow.ActiveSelf);
        Assert.False(GTGamePlayUIManager.instance!._TrapSelectionTutorialPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(6, "Girl")]
    [InlineData(9, "Grandpa")]
    [InlineData(12, "Grandpa")]
    [InlineData(15, "Visitor")]
    public void The_house_characters_of_a_level_live_their_routines_without_errors(int level, string name)
    {
        Play(level);
        var who = VELevelParameters.instance!.Transform.Find("HouseCharacters/" + name)!.GameObject;
        var from = who.Transform.Position;
        host.Advance(4f);
        Assert.True(who.ActiveInHierarchy);
        var state = State(who.GetComponent<Animator>()!);
        // Grandpa in level 9 is the one row where the character moves. For the others the expected
        // state is idle for the girl and sit for the two who are seated.
        if (name == "Grandpa" && level == 9) Assert.True(Vector3.Distance(from, who.Transform.Position) > 1f, "grandpa shuffles along the hall");
        else Assert.Equal(name == "Girl" ? "idle" : "sit", state);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void In_level_5_the_adult_patrols_a_laid_noise_toy_stuns_it_and_its_touch_ends_in_the_game_over_scene()
    {
        GameObject adult = null!, child = null!, toy = null!, flash = null!;
        RandomWalk walk = null!;
        NavMeshAgent agent = null!;
        Animator adultAnim = null!, cowering = null!;
        Camera? caught = null;
        var start = Vector3.Zero;
        string Where() => $"adult at {adult.Transform.Position} speed {agent.Speed} in {State(adultAnim)}, child at {child.Transform.Position}";
        host.Steps()
            .Step("play level 5", () =>
            {
                adult = Play(5);
                walk = adult.GetComponent<RandomWalk>()!;
                agent = adult.GetComponent<NavMeshAgent>()!;
                adultAnim = adult.GetComponent<Animator>()!;
                child = VEPlayerTriggerHandler.instance!.GameObject;
            }, then: 0.5f)
            .Assert("the adult starts its patrol on the house's navigation mesh", () =>
            {
                Assert.False(walk.DontStart);
                Assert.True(agent.IsOnNavMesh, "the adult stands on the house's navigation mesh");
            })
            .Step("let the adult walk", () => start = adult.Transform.Position, then: 1.5f)
            .Assert("the adult walks its patrol", () =>
            {
                Assert.True(Vector3.Distance(start, adult.Transform.Position) > 0.5f, $"the adult walks its patrol: {start} -> {adult.Transform.Position}");
                Assert.True(adultAnim.GetBool("walk"));
                Assert.Equal("walk", State(adultAnim));
            })
            // Lay the noise toy from the trap screen, right in the adult's way, from beside it on the open east side.
            .Step("stand beside the adult's way with one noise toy in stock", () =>
            {
                Prefs.SetInt(GTConstants.kKEYTRAPSCOUNTER, 1);
                var ahead = adult.Transform.Position + adult.Transform.Forward * 0.3f;
                var side = adult.Transform.Right.X > 0 ? adult.Transform.Right : -adult.Transform.Right;
                child.Transform.SetPositionAndRotation(ahead + 2f * side, Quat.LookRotation(-side, Vector3.UnitY));
                Physics.SyncTransforms();
            })
            .Step("lay the noise toy from the trap screen", () =>
            {
                GTGamePlayUIManager.instance!.TrapScreenBtnClicked();
                host.StepFrame();
                Find("/Canvas/TrapSelection/Card/Trap0").GetComponent<Button>()!.Click();
                toy = Find("/Traps/Trap_Noise");
            })
            .Assert("the toy is laid from the stock and play goes on", () =>
            {
                Assert.True(toy.ActiveSelf);
                Assert.Equal(0, Prefs.GetInt(GTConstants.kKEYTRAPSCOUNTER, 0));
                Assert.Equal("0", Find("/Canvas/TrapSelection/Card/Trap0/Badge/Count").GetComponent<Text>()!.Value);
                Assert.False(Find("/Canvas/TrapSelection").ActiveSelf);
                Assert.Equal(1f, Time.TimeScale);
            })
            .Step("step out of the adult's way", () => child.Transform.Position = adult.Transform.Position - 6f * adult.Transform.Forward)
            .Until("the adult springs the toy", () => agent.Speed == 0f, 3f, () => $"{Where()}, toy at {toy.Transform.Position}")
            .Assert("the noise stuns the adult", () => Assert.Equal("stundbynoise", State(adultAnim)))
            .Wait("the stun wears off", 5.2f)
            .Assert("the toy is gone and the adult walks on", () =>
            {
                Assert.False(toy.ActiveSelf);
                Assert.True(agent.Speed > 0f);
            })
            .Step("walk the child into the adult", () => child.Transform.Position = adult.Transform.Position)
            .Until("the catch takes the adult away", () => !adult.ActiveSelf, 2f, Where)
            .Step("watch the game over scene for a second", () =>
            {
                flash = Find("/Canvas/AttackFlash");
                cowering = Find("/Player/Body").GetComponent<Animator>()!;
            }, then: 1f)
            .Assert("the adult reaches for the cowering child before the lunge", () =>
            {
                Assert.Equal("terrified", State(cowering));
                Assert.False(flash.ActiveSelf);
            })
            .Until("the attack image flashes", () => flash.ActiveSelf, 8f)
            .Until("the view goes black", () => (caught ??= Find("/Player/GameOverCutScene/CaughtCamera").GetComponent<Camera>()!).FieldOfView == 1f, 8f,
                () => $"field of view {caught?.FieldOfView}")
            .Assert("the flash is over", () => Assert.False(flash.ActiveSelf));
    }
}
