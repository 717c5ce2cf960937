/*
 * Reads the command line, starts the server and waits until it is shut down. The exit code is 0
 * after help or a normal stop, 1 when the server fails with one of the expected exceptions, and 2
 * for a bad command line.
 */
using CrossPromoServer;

const string usage = """
    Local cross-promotion server.
    usage: CrossPromoServer [--urls URLS] [--root DIR] [--config FILE] [--hostile MODE]
      --urls     where to listen (default http://127.0.0.1:8080; port 0 picks a free one)
      --root     folder with MoreApps.json and Icons/ (default sample/CrossPromotion)
      --config   JSON file with each app's group and switch (default sample/config.json)
      --hostile  misbehave on purpose: none, bomb, huge, huge-icons, slow, bad-json, bad-icons or mixed (see README.md)
    """;

string urls = "http://127.0.0.1:8080", root = "sample/CrossPromotion", config = "sample/config.json";
var hostile = HostileMode.None;
for (int i = 0; i < args.Length; i++)
{
    string option = args[i];
    if (option is "-h" or "--help") { Console.WriteLine(usage); return 0; }
    // The i + 1 test guarantees that the args[++i] below exists. A new option has to be added here
    // as well as to the switch.
    if (option is not ("--urls" or "--root" or "--config" or "--hostile") || i + 1 >= args.Length)
    {
        await Console.Error.WriteLineAsync(i + 1 >= args.Length && option.StartsWith("--", StringComparison.Ordinal) ? $"{option} needs a value" : $"unknown option '{option}'");
        await Console.Error.WriteLineAsync(usage);
        return 2;
    }
    string value = args[++i];
    switch (option)
    {
        case "--urls": urls = value; break;
        case "--root": root = value; break;
        case "--hostile":
            // The names are matched with case, so "Bomb" is refused while "bomb" is taken.
            if (!HostileAnswers.Names.TryGetValue(value, out hostile))
            {
                await Console.Error.WriteLineAsync($"--hostile takes one of {string.Join(", ", HostileAnswers.Names.Keys)}, not '{value}'");
                return 2;
            }
            break;
        // Only --config gets here, as the check above lets four options through and three have
        // their own case.
        default: config = value; break;
    }
}

try
{
    // The server is disposed on leaving the try block, also when a later line throws.
    await using var server = await CrossPromoServerApp.StartAsync(root, config, urls, asConsoleProgram: true, hostile: hostile);
    foreach (string icon in server.GeneratedIcons) Console.WriteLine($"drew missing icon {icon}");
    string how = hostile == HostileMode.None ? "" : $", hostile: {HostileAnswers.Names.First(n => n.Value == hostile).Key}";
    Console.WriteLine($"serving {server.Root} at {server.CrossPromotionUrl}{how} (Ctrl+C to stop)");
    await server.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (e is InvalidDataException or DirectoryNotFoundException or IOException)
{
    await Console.Error.WriteLineAsync(e.Message);
    return 1;
}
