using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The game's actions as play reads them: only while the child is being played, never during a cut scene,
/// the objective, pause, objectives or trap screen, an end screen or an advert. A move or look input still
/// held when play resumes (the key that was down as a screen or cut scene opened) is ignored until it is let
/// go, so nothing pressed before a screen carries into or out of it.
/// </summary>
public static class PlayInput
{
    static readonly string[] heldActions = { GameActions.MoveX, GameActions.MoveY, GameActions.Run, GameActions.Crawl, GameActions.Jump, GameActions.Use };

    sealed class Gate
    {
        public EngineRuntime? Runtime;
        public int Frame = -1;
        public bool Playing, WasPlaying;
        public readonly HashSet<string> Suppressed = new(StringComparer.Ordinal);
    }

    static readonly Gate gate = new();

    /// <summary>True while the child is being played: the HUD shows, the game runs, no screen or advert covers it.</summary>
    public static bool IsPlaying
    {
        get
        {
            Refresh();
            return gate.Playing;
        }
    }

    public static float Axis(string name) => IsPlaying && !gate.Suppressed.Contains(name) ? Input.GetAxis(name) : 0f;
    public static bool Button(string name) => IsPlaying && !gate.Suppressed.Contains(name) && Input.GetButton(name);
    public static bool ButtonDown(string name) => IsPlaying && Input.GetButtonDown(name);

    static void Refresh()
    {
        var runtime = EngineRuntime.Current;
        if (!ReferenceEquals(runtime, gate.Runtime))
        {
            gate.Runtime = runtime;
            gate.Frame = -1;
            gate.WasPlaying = false;
            gate.Suppressed.Clear();
        }
        if (runtime is null) { gate.Playing = false; return; }
        int frame = Time.FrameCount;
        if (frame == gate.Frame) return;
        gate.Frame = frame;
        bool now = ComputePlaying();
        if (now && !gate.WasPlaying)
        {
            foreach (var a in heldActions)
                if (Input.GetAxis(a) != 0f || Input.GetButton(a)) gate.Suppressed.Add(a);
        }

        gate.Suppressed.RemoveWhere(a => Input.GetAxis(a) == 0f && !Input.GetButton(a));
        gate.WasPlaying = now;
        gate.Playing = now;
    }

    static bool ComputePlaying()
    {
        var ui = GTGamePlayUIManager.instance;
        // a scene without the gameplay screens (a test room, a tool's scene) has nothing that holds play
        if (ui is null || ui.IsDestroyed) return Time.TimeScale > 0f;
        if (!ui.IsActiveAndEnabled || CutSceneSkip.AnyRunning) return false;
        // 0 pauses (objective, pause, recall, first-sight tutorial), 0.01 holds play under the trap screen,
        // the end screens stop it almost entirely; the trail's fast-forward runs above 1
        if (Time.TimeScale < 1f) return false;
        if (ui._mainUI is not { ActiveInHierarchy: true }) return false;
        if (AudioListener.Pause) return false;
        return !(Shows(ui._ObjectiveScreen) || Shows(ui._PauseScreen) || Shows(ui._ObjectivesBtnScreen) || Shows(ui._TrapSelectionScreen)
            || Shows(ui._LevelFailScreen) || Shows(ui._LevelCompltScreen) || Shows(ui._RateUsScreen) || Shows(ui._LoadingScreen));
    }

    static bool Shows(GameObject? screen) => screen is { IsDestroyed: false, ActiveInHierarchy: true };
}
