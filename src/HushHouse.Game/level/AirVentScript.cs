using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Knows the air vents' openings: the children of <see cref="positions"/>, paired 0-1, 2-3, ...</summary>
public sealed class AirVentScript : Behaviour
{
    static readonly RunLocal<AirVentScript?> instanceOfRun = new();
    public static AirVentScript? instance { get => instanceOfRun.Value; set => instanceOfRun.Value = value; }

    [Required] public Transform? positions;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The opening paired with <paramref name="index"/>: odd entries lead to the one before, even to the one after.</summary>
    public static int ExitFor(int index) => (index & 1) == 1 ? index - 1 : index + 1;

    /// <summary>Moves <paramref name="Player"/> to the opening paired with entry <paramref name="index"/>.</summary>
    public void MoveKidFromAirVent(GameObject Player, int index)
    {
        if (positions is null)
        {
            Log.Error($"{this}: no vent openings set");
            return;
        }
        int exit = ExitFor(index);
        if (index < 0 || exit < 0 || exit >= positions.ChildCount)
        {
            Log.Error($"{this}: air vent {index} has no paired opening {exit} under {positions.GameObject.Path}");
            return;
        }
        var target = positions.GetChild(exit);
        Player.Transform.SetPositionAndRotation(target.Position, target.Rotation);
    }
}
