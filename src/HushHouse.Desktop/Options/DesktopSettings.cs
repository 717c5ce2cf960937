using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using HushHouse.Engine;

namespace HushHouse.Desktop.Options;

/// <summary>How the game takes the screen: a window, a borderless window over the whole monitor, or the monitor itself at the chosen resolution.</summary>
public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>Picture quality presets: each sets the resolution scale, the surfaces' detail and the characters' real-time shadows when chosen.</summary>
public enum QualityPreset { Low, Medium, High }

/// <summary>What happens when the window loses focus (on top of the pause notification the game always gets).</summary>
public enum FocusLossAction { Nothing, Mute, Pause }

/// <summary>
/// The desktop player's own settings: window, frame rate, volumes, controls. Kept apart from the game's
/// preferences in desktop-settings.json in the data folder, saved whenever a value changes.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop-settings.json";
    public const int FormatVersion = 1;
    public static readonly int[] FrameRateCaps = { 0, 30, 60, 120, 144 };
    public static readonly float[] ResolutionScales = { 0.5f, 0.75f, 1f };
    /// <summary>Sizes of the game's interface (menus, HUD, screens) against its own layout; above 1.1 the menus no longer fit a 16:9 window.</summary>
    public static readonly float[] UiScales = { 0.85f, 1f, 1.1f };

    public int Version { get; set; } = FormatVersion;
    [JsonConverter(typeof(JsonStringEnumConverter<WindowMode>))]
    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;
    /// <summary>The window's size in windowed mode (kept as the player resizes it) and the video mode of exclusive fullscreen.</summary>
    public int WindowWidth { get; set; } = DefaultWidth;
    public int WindowHeight { get; set; } = DefaultHeight;
    /// <summary>Where the window's top-left corner stood when last moved; null lets the desktop place it.</summary>
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }
    public const int DefaultWidth = 1280, DefaultHeight = 720, MinWidth = 320, MinHeight = 180, MaxSide = 16384;
    /// <summary>Share of the window's pixels the 3D view is drawn at (the UI always draws at full resolution).</summary>
    public float ResolutionScale { get; set; } = 1f;
    public bool VSync { get; set; } = true;
    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public int FrameRateCap { get; set; }
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public float MouseSensitivity { get; set; } = 1f;
    public bool InvertLook { get; set; }
    /// <summary>Camera field of view in degrees; 0 keeps each scene's own.</summary>
    public float FieldOfView { get; set; }
    [JsonConverter(typeof(JsonStringEnumConverter<FocusLossAction>))]
    public FocusLossAction OnFocusLoss { get; set; } = FocusLossAction.Mute;
    public KeyBindings Keys { get; set; } = new();
    /// <summary>Keeps the phone's on-screen joystick and buttons shown (they show anyway while touch is used).</summary>
    public bool OnScreenControls { get; set; }
    /// <summary>Shows the advert stand-in's interstitials and banner (for trying the advert flow; off for play).</summary>
    public bool AdvertStandIns { get; set; }
    [JsonConverter(typeof(JsonStringEnumConverter<QualityPreset>))]
    public QualityPreset Quality { get; set; } = QualityPreset.Medium;
    /// <summary>Surface patterns: 0 plain colours, 1 patterns, 2 finer patterns with mipmaps (set by the quality preset).</summary>
    public int MaterialDetail { get; set; } = 1;
    /// <summary>Size of the game's interface: 1 as laid out, more draws every element larger (one of <see cref="UiScales"/>).</summary>
    public float UiScale { get; set; } = 1f;
    /// <summary>The characters cast real-time shadows from the lamp that lights them most (set by the quality preset).</summary>
    public bool Shadows { get; set; }
    /// <summary>Play seen from behind and above the child instead of through its eyes.</summary>
    public bool ThirdPerson { get; set; }

    /// <summary>Chooses a preset and the values it stands for.</summary>
    public void ApplyPreset(QualityPreset preset)
    {
        Quality = preset;
        (ResolutionScale, MaterialDetail, Shadows) = preset switch
        {
            QualityPreset.Low => (0.5f, 0, false),
            QualityPreset.High => (1f, 2, true),
            _ => (1f, 1, false),
        };
    }

    /// <summary>Brings every value into its allowed range (a hand-edited file may hold anything).</summary>
    public void Normalize()
    {
        Version = FormatVersion;
        if (!Enum.IsDefined(WindowMode)) WindowMode = WindowMode.Windowed;
        if (!Enum.IsDefined(OnFocusLoss)) OnFocusLoss = FocusLossAction.Mute;
        if (!Enum.IsDefined(Quality)) Quality = QualityPreset.Medium;
        MaterialDetail = Math.Clamp(MaterialDetail, 0, 2);
        ResolutionScale = Nearest(ResolutionScales, float.IsFinite(ResolutionScale) ? ResolutionScale : 1f);
        if (WindowWidth < MinWidth || WindowWidth > MaxSide || WindowHeight < MinHeight || WindowHeight > MaxSide)
            (WindowWidth, WindowHeight) = (DefaultWidth, DefaultHeight);
        if (WindowX is < -MaxSide or > MaxSide || WindowY is < -MaxSide or > MaxSide) (WindowX, WindowY) = (null, null);
        UiScale = Nearest(UiScales, float.IsFinite(UiScale) ? UiScale : 1f);
        if (Array.IndexOf(FrameRateCaps, FrameRateCap) < 0) FrameRateCap = 0;
        MusicVolume = Clamp(MusicVolume, 0, 1, 1);
        EffectsVolume = Clamp(EffectsVolume, 0, 1, 1);
        MouseSensitivity = Clamp(MouseSensitivity, 0.1f, 5f, 1f);
        FieldOfView = FieldOfView == 0 ? 0 : Clamp(FieldOfView, 40, 100, 0);
        Keys ??= new KeyBindings();
        Keys.Normalize();
    }

    static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    static float Nearest(float[] options, float v)
    {
        float best = options[0];
        foreach (var o in options) if (MathF.Abs(o - v) < MathF.Abs(best - v)) best = o;
        return best;
    }

    // the reading and writing code is made at build time: reflection over the type would cost start-up some 50 ms
    static JsonTypeInfo<DesktopSettings> Json => DesktopSettingsJson.Default.DesktopSettings;

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>A copy to change apart from this one (the key maps copied too; the rest are values).</summary>
    /// <remarks>Copied by hand, not through JSON: a first start writes no settings file, and the JSON code's
    /// first use costs start-up some 80 ms of compiling.</remarks>
    public DesktopSettings Clone()
    {
        var copy = (DesktopSettings)MemberwiseClone();
        if (Keys is { } keys) copy.Keys = new KeyBindings { Map = keys.Map is null ? null! : new(keys.Map), Pad = keys.Pad is null ? null! : new(keys.Pad) };
        return copy;
    }

    public const string CorruptInfix = ".corrupt-";

    /// <summary>
    /// Reads the settings of <paramref name="folder"/>; a missing file gives defaults. A file that cannot be used
    /// (not JSON, not a regular file, past the size cap) is set aside and the defaults are used, with a log line.
    /// </summary>
    public static DesktopSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var read = DataFile.Read(path);
        string problem;
        switch (read.Kind)
        {
            case DataFile.ReadKind.Missing:
                return new DesktopSettings();
            case DataFile.ReadKind.Ok when HushHouse.Engine.SceneFiles.JsonTree.FirstInvalidUtf8(read.Bytes) is int bad and >= 0:
                problem = $"it is not valid UTF-8 (byte offset {bad})";
                break;
            case DataFile.ReadKind.Ok:
                try
                {
                    var s = JsonSerializer.Deserialize(read.Bytes, Json) ?? throw new JsonException("the file holds no settings");
                    s.Normalize();
                    return s;
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
                {
                    problem = e.Message;
                }
                break;
            case DataFile.ReadKind.NotAFile:
                problem = $"it is {read.Error}, not a file";
                break;
            default:
                problem = read.Error ?? "it cannot be read";
                break;
        }
        string what = $"desktop settings file {path} could not be read ({problem}); using the default settings";
        if (read.Kind != DataFile.ReadKind.Unreadable) DataFile.SetAside(path, CorruptInfix, what);
        else Log.Warning(what);
        return new DesktopSettings();
    }

    /// <summary>Writes the settings at once (replacing the file in one step); false with a log line when it cannot.</summary>
    public bool Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // write beside, then replace in one step: a crash never leaves half a file
            DurableFile.Write(path, System.Text.Encoding.UTF8.GetBytes(ToJson()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not save the desktop settings to {path}: {e.Message}");
            return false;
        }
    }
}

/// <summary>The settings file's reader and writer, made by the JSON source generator (names of enums as strings, indented).</summary>
[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(DesktopSettings))]
internal sealed partial class DesktopSettingsJson : JsonSerializerContext;
