using HushHouse.RenderBench;

// Frames per second of a game scene at 1280 x 720 in the real window host, side by side with a bare raylib
// program drawing the same triangles merged into one draw call per material (the limit for this machine).
//   dotnet run -c Release --project bench/HushHouse.RenderBench -- [--level N | --scene NAME] [--assets DIR] [--frames N] [--rounds N]
//   (set LP_NUM_THREADS=4 so runs compare; run under xvfb-run -a -s "-screen 0 1280x720x24" without a display)
//   --room: the renderer's test room with characters instead of the game (add --screenshot PATH to look at it)
if (args.Contains("--room")) return RoomView.Run(args);
if (args.Length >= 2 && args[0] == "--game-child")
{
    int frames = 600, warmup = 300;
    var rest = new List<string>();
    for (int i = 2; i < args.Length; i++)
    {
        if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
        else if (args[i] == "--warmup" && i + 1 < args.Length) warmup = int.Parse(args[++i]);
        else rest.Add(args[i]);
    }
    return SceneBench.GameChild(args[1], frames, warmup, rest);
}
if (args.Length >= 2 && args[0] == "--bare")
{
    int frames = 600, warmup = 90;
    for (int i = 2; i + 1 < args.Length; i += 2)
    {
        if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
        else if (args[i] == "--warmup") warmup = int.Parse(args[i + 1]);
    }
    return BareProgram.Run(args[1], frames, warmup);
}
return SceneBench.Run(args);
