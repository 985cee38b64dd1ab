using BenchmarkDotNet.Running;

namespace Lanternfield.Bench;

public static class Program
{
    // Runs in-process: the generated out-of-process project expects the assembly to be named like
    // the project file, which ours is not. Any "--job" (such as Dry for a smoke run) still applies.
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--probe")
        {
            Probe.Run(args[1..]);
            return;
        }

        if (args.Length > 0 && args[0] == "--levels")
        {
            Environment.ExitCode = LevelSweep.Run(args[1..]);
            return;
        }

        if (Array.IndexOf(args, "--inProcess") < 0 && Array.IndexOf(args, "-i") < 0)
        {
            args = [.. args, "--inProcess"];
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
