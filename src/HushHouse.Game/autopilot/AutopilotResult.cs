using System.Numerics;
using System.Text;

namespace HushHouse.Game;

/// <summary>How one level played by the autopilot ended, printed as one JSON line.</summary>
public sealed class AutopilotResult
{
    public const string Complete = "complete", Caught = "caught", Timeout = "timeout", Stuck = "stuck";

    public string Result { get; set; } = Timeout;
    /// <summary>The level, numbered as the player sees it (1 to 15).</summary>
    public int Level { get; set; }
    /// <summary>Seconds of game time from the start of play to the goal (or to the end).</summary>
    public float Seconds { get; set; }
    public int Frames { get; set; }
    public int CaughtCount { get; set; }
    public float HiddenSeconds { get; set; }
    public int TrapsLaid { get; set; }
    public int Coins { get; set; }
    /// <summary>
    /// How many times the child passed the adult within his sight range: in his clear view, or where only its cover (a
    /// hiding place it was in, a closed door between) kept him from seeing it.
    /// </summary>
    public int Exposures { get; set; }
    /// <summary>How many of those times he had a clear view of the child.</summary>
    public int Seen { get; set; }
    public bool NoEnemy { get; set; }
    /// <summary>For a stuck run: where the child stood and what it was trying to reach.</summary>
    public Vector3? StuckAt { get; set; }
    public string? Goal { get; set; }

    public bool IsComplete => Result == Complete;

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\"result\":\"").Append(Result).Append('"');
        sb.Append(",\"level\":").Append(Level.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"seconds\":").Append(Seconds.ToString("0.0", CultureInfo.InvariantCulture));
        sb.Append(",\"frames\":").Append(Frames.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"caught\":").Append(CaughtCount.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"hidden_s\":").Append(HiddenSeconds.ToString("0.0", CultureInfo.InvariantCulture));
        sb.Append(",\"traps_laid\":").Append(TrapsLaid.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"coins\":").Append(Coins.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"exposures\":").Append(Exposures.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"seen\":").Append(Seen.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"enemy\":").Append(NoEnemy ? "false" : "true");
        if (StuckAt is Vector3 at)
            sb.Append(",\"at\":[").Append(F(at.X)).Append(',').Append(F(at.Y)).Append(',').Append(F(at.Z)).Append(']');
        if (Goal is not null) sb.Append(",\"goal\":\"").Append(Escape(Goal)).Append('"');
        sb.Append('}');
        return sb.ToString();
    }

    static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
