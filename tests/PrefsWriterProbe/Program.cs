// Usage: PrefsWriterProbe DATA_DIR KEY_COUNT
// Opens the preferences in DATA_DIR and, round after round, sets keys k0..k(N-1) in that order to the round
// number, continuing from the last round the file holds whole (the last key's). After each complete round it
// prints the round number, so a parent that kills it knows which round was already saved.
//
// Usage: PrefsWriterProbe --first-run DATA_DIR
// Round after round, opens the preferences in a new folder DATA_DIR/run-N and writes a fresh installation's
// first-run values there as the splash does, printing N when they are saved.
using HushHouse.Engine;
using HushHouse.Game;

if (args[0] == "--first-run")
{
    Console.WriteLine("ready 0");
    for (int run = 1; ; run++)
    {
        Prefs.Store = new FilePreferencesStore(Path.Combine(args[1], "run-" + run));
        GTSplash.WriteFirstRunValues();
        Console.WriteLine(run);
    }
}

string folder = args[0];
int keyCount = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);

var store = new FilePreferencesStore(folder);
// A round cut short by a kill is written again in full, so the keys always hold one round or two neighbours.
int round = store.GetInt("k" + (keyCount - 1));
Console.WriteLine("ready " + round);
while (true)
{
    round++;
    for (int i = 0; i < keyCount; i++) store.SetInt("k" + i, round);
    Console.WriteLine(round);
}
