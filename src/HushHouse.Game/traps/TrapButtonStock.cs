using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The HUD's trap button shows what is left to lay: the picture of the first kind in stock (in the kinds' order) and
/// the number of traps left in its badge. With none left it keeps the picture of the kind it showed last, faded on a
/// grey button, over a 0, so a spent toy no longer looks ready. The button still opens the trap screen, which says
/// where to buy more.
/// </summary>
public sealed class TrapButtonStock : Behaviour
{
    /// <summary>The button's picture.</summary>
    [Required] public Image? icon;
    /// <summary>The button's own fill.</summary>
    [Required] public Image? fill;
    /// <summary>The badge's number.</summary>
    [Required] public Text? count;
    /// <summary>One picture per kind: noise, food, injury, spell.</summary>
    public Sprite[] kindSprites = Array.Empty<Sprite>();
    /// <summary>The fill with nothing left to lay.</summary>
    public Color emptyFill = new(0.55f, 0.56f, 0.6f);
    /// <summary>How much of the picture shows with nothing left.</summary>
    public float emptyIconAlpha = 0.45f;

    Color stockedFill, stockedIcon;
    int shownKind = -1, shownTotal = -1;

    /// <summary>The kind the picture shows.</summary>
    public int ShownKind => shownKind;

    protected override void Awake()
    {
        stockedFill = fill?.Color ?? Color.White;
        stockedIcon = icon?.Color ?? Color.White;
    }

    protected override void Start() => Refresh();

    // the stock changes by a laying, a purchase or a reward: read each frame, drawn again only when it changed
    protected override void Update() => Refresh();

    void Refresh()
    {
        int total = 0, first = -1;
        for (int i = 0; i < 4; i++)
        {
            int n = Prefs.GetInt(TrapsImplementation.CounterKey(i), 0);
            if (n <= 0) continue;
            total += n;
            if (first < 0) first = i;
        }
        int kind = first >= 0 ? first : Math.Max(shownKind, 0);
        if (kind == shownKind && total == shownTotal) return;
        shownKind = kind;
        shownTotal = total;
        bool empty = total == 0;
        if (icon is { IsDestroyed: false })
        {
            if (kind < kindSprites.Length && kindSprites[kind] is { } sprite) icon.Sprite = sprite;
            icon.Color = empty ? stockedIcon with { A = stockedIcon.A * emptyIconAlpha } : stockedIcon;
        }
        if (fill is { IsDestroyed: false }) fill.Color = empty ? emptyFill : stockedFill;
        if (count is { IsDestroyed: false }) count.Value = NumberText.Of(total);
    }
}
