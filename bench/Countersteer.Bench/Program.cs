using BenchmarkDotNet.Running;

namespace Countersteer.Bench;

public static class Program
{
    // The switcher gives --filter, --job and --memory on the command line.
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
