namespace Match3.Autoplay;

/// <summary>autoplay --levels 1-60 [--runs 5] [--seed N] [--workers N] [--csv FILE]: the headless tester over the shipped levels.</summary>
public static class Program
{
    public static int Main(string[] args) => HeadlessCommand.Run(args);
}
