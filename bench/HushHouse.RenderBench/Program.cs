using HushHouse.RenderBench;

// Frames per second of a game scene at 1280 x 720 in the real window host, side by side with a bare raylib
// program drawing the same triangles merged into one draw call per material (the limit for this machine).
//   dotnet run -c Release --project bench/HushHouse.RenderBench -- [--level N | --scene NAME] [--assets DIR] [--frames N]
//   --room: the renderer's test room with characters instead of the game (add --screenshot PATH to look at it)
if (args.Contains("--room")) return RoomView.Run(args);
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
