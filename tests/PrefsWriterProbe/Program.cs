// Usage: PrefsWriterProbe DATA_DIR KEY_COUNT
// Opens the preferences in DATA_DIR and, round after round, sets keys k0..k(N-1) in that order to the round
// number, continuing from what the file holds. After each complete round it prints the round number, so a
// parent that kills it knows which round was already saved.
using HushHouse.Engine;

string folder = args[0];
int keyCount = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);

var store = new FilePreferencesStore(folder);
int round = store.GetInt("k0");
Console.WriteLine("ready " + round);
while (true)
{
    round++;
    for (int i = 0; i < keyCount; i++) store.SetInt("k" + i, round);
    Console.WriteLine(round);
}
