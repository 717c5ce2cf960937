using HushHouse.Engine;
using Raylib_cs;

namespace HushHouse.Desktop.Options;

/// <summary>
/// The window soak's hands on the desktop options panel: now and then it presses F10, moves through the rows and
/// changes a few with the arrows and Enter, then presses Escape until the panel has closed. A panel the game opened
/// (its Settings screen has a button for it) is closed the same way, so the soak never waits behind it. Keys are pressed
/// through the window's own key list, as a key tapped between two frames would be. It leaves two rows alone: the key
/// boxes (a new key is captured from the next press), the advert stand-ins (a testing switch, not a player's) and the
/// progress reset (it would start the soak's game over).
/// </summary>
public sealed class SoakOptionsPanel
{
    /// <summary>Seconds between two keys pressed in the panel.</summary>
    const float KeyInterval = 0.25f;
    const string AdvertRow = "Advert stand-ins (testing)";

    static readonly KeyboardKey[] Moves = { KeyboardKey.Down, KeyboardKey.Down, KeyboardKey.Up, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Enter };

    readonly Random random;
    float clock, nextVisitAt, nextKeyAt;
    int keysLeft;
    bool wasOpen;

    /// <summary>Times the soak pressed F10.</summary>
    public int Visits { get; private set; }
    /// <summary>Times the panel closed under the soak's keys (opened by F10 or by the game).</summary>
    public int Closings { get; private set; }
    /// <summary>Keys pressed inside the panel, Escape included.</summary>
    public int KeysPressed { get; private set; }

    public SoakOptionsPanel(int seed)
    {
        random = new Random(seed ^ 0x0F10);
        // the first visit early, so a short soak meets the panel too
        nextVisitAt = 4f + (float)random.NextDouble() * 6f;
    }

    /// <summary>
    /// Once a frame, before the window reads its hotkeys: <paramref name="press"/> takes the keys to press this frame.
    /// <paramref name="done"/> stops the visits (the soak has played its minutes); an open panel is still closed.
    /// </summary>
    public void Frame(OptionsPanel panel, float dt, bool done, Action<KeyboardKey> press)
    {
        clock += dt;
        if (!panel.IsOpen)
        {
            if (wasOpen)
            {
                wasOpen = false;
                Closings++;
                Log.Info("soak: the options panel closed");
                nextVisitAt = clock + 60f + (float)random.NextDouble() * 120f;
            }
            if (done || clock < nextVisitAt) return;
            Visits++;
            Log.Info("soak: F10 opens the options panel");
            press(KeyboardKey.F10);
            nextVisitAt = float.MaxValue;
            return;
        }
        if (!wasOpen)
        {
            wasOpen = true;
            keysLeft = done ? 0 : 3 + random.Next(8);
            nextKeyAt = clock + KeyInterval;
        }
        if (clock < nextKeyAt) return;
        nextKeyAt = clock + KeyInterval;
        KeysPressed++;
        if (keysLeft-- <= 0 || panel.Capturing is not null)
        {
            press(KeyboardKey.Escape);
            return;
        }
        var key = Moves[random.Next(Moves.Length)];
        var row = panel.Rows[panel.FocusRow];
        // on a row it leaves alone, it only moves on
        if ((row.Kind == OptionsPanel.RowKind.Key || row.Label == AdvertRow || row.Label == OptionsPanel.ProgressRow) && key is not (KeyboardKey.Down or KeyboardKey.Up)) key = KeyboardKey.Down;
        press(key);
    }
}
