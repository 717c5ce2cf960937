namespace HushHouse.Game;

/// <summary>
/// Height and leg share of each of the game's cast as a <see cref="HushHouse.Engine.HumanoidRenderer"/> names it, in the
/// character's own units (before its transform's scale): the host draws the figure to them, and the walk is played at
/// the pace its legs cover.
/// </summary>
public readonly record struct CastProportions(float Height, float LegShare)
{
    /// <summary>Hip joint to sole.</summary>
    public float LegLength => Height * LegShare;

    public static readonly CastProportions Child = new(0.9f, 0.38f);
    public static readonly CastProportions Father = new(1.85f, 0.48f);
    public static readonly CastProportions Mother = new(1.7f, 0.48f);
    public static readonly CastProportions Granny = new(1.58f, 0.48f);
    public static readonly CastProportions Grandpa = new(1.72f, 0.48f);
    public static readonly CastProportions Girl = new(1.3f, 0.45f);

    /// <summary>The look a name stands for ("child", "father", "mother", "granny", "grandpa", "girl", or a common other word for one); null when unknown.</summary>
    public static string? CanonicalLook(string name) => name.Trim().ToLowerInvariant() switch
    {
        "child" or "baby" or "kid" => "child",
        "father" or "dad" or "man" or "adult" => "father",
        "mother" or "mom" or "woman" => "mother",
        "granny" or "grandma" or "grandmother" => "granny",
        "grandpa" or "grandfather" => "grandpa",
        "girl" or "sister" => "girl",
        _ => null,
    };

    /// <summary>The proportions of a look by name; null when unknown.</summary>
    public static CastProportions? Of(string look) => CanonicalLook(look) switch
    {
        "child" => Child,
        "father" => Father,
        "mother" => Mother,
        "granny" => Granny,
        "grandpa" => Grandpa,
        "girl" => Girl,
        _ => null,
    };
}
