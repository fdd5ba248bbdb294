using BenchmarkDotNet.Running;
using Selvaren.Bench;

// "--alloc" is a quick check that needs no benchmark run: bytes allocated over many frame steps.
if (args is ["--alloc", ..])
{
    return AllocationCheck.Run(args.Skip(1).ToArray());
}
// "--video [FILM.mp4] [--window]": CPU time of the app playing a sample film against cvlc.
if (args is ["--video", ..])
{
    return VideoCpuBench.Run(args.Skip(1).ToArray());
}
// "--stereo" draws "everything" in a window, mono and stereo in turn, and prints the ratio.
if (args is ["--stereo", ..])
{
    return StereoBench.Run();
}
// "--text-alloc" draws shaped lines in a window and counts the bytes a frame allocates.
if (args is ["--text-alloc", ..])
{
    return TextDrawAlloc.Run();
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBench).Assembly).Run(args);
return 0;
