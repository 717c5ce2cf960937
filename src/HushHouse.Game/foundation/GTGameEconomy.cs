namespace HushHouse.Game;

/// <summary>The per-level tables, indexed by the 0-based level.</summary>
public static class GTGameEconomy
{
    /// <summary>The objective shown before and during each level.</summary>
    public static string[] ObjectiveTextsArr =
    {
        "Get a way out from your cot and turn on the room\u2019s light",
        "Escape from the room and go to the hiding place",
        "Find the soda drink that will be in the fridge and go to a safe place to drink it",
        "There is a daddy'S watch get it and put it in the swimming pool at the backyard of the house",
        "Go to the kitchen and spread the trash bin",
        "Find your bicycle that will be hide in the house and ride your bicycle",
        "Open the kitchen's and washroom's taps",
        "Find the hammer and smash the drawing glass table",
        "Daddy hides your ball. Go to the garage for your ball",
        "Find the daddy\u2019s room key",
        "Go to the daddy's room",
        "Find the TV remote and watch the TV",
        "Turn on the washing machine switch",
        "Collect the candies from different points",
        "Escape from the house and go to the main door",
    };

    /// <summary>The time limit of each level in seconds of game time.</summary>
    public static int[] LevelsTimeArr =
    {
        3000, 3000, 3000, 3000, 3000, 3000, 3000, 3000, 3000, 3000, 3000, 3000, 3000, 3000, 3000,
    };
}
