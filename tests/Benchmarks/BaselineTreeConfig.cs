using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Match3.Benchmarks;

/// <summary>
/// This tree, and with MATCH3_BASELINE_TREE set another checkout of the game (built from its own sources by
/// the same benchmark), side by side in one run. Given files, the other checkout's build compiles only those
/// of this project (and this one): the other benchmarks may use what an older checkout lacks.
/// </summary>
public class BaselineTreeConfig : ManualConfig
{
    public const string Variable = "MATCH3_BASELINE_TREE";

    public BaselineTreeConfig() : this([]) { }

    protected BaselineTreeConfig(string[] files)
    {
        AddJob(Job.Default.WithId("this tree"));
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } tree)
        {
            var args = new List<Argument> { new MsBuildArgument("/p:Match3Tree=" + tree) };
            // '+' between the names: a ';' on the command line would start another property
            if (files.Length > 0) args.Add(new MsBuildArgument("/p:Match3BenchmarkFiles=" + string.Join('+', files.Append("BaselineTreeConfig.cs"))));
            AddJob(Job.Default.WithId(Path.GetFileName(tree.TrimEnd('/'))).WithArguments(args).AsBaseline());
        }
        AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
    }
}
