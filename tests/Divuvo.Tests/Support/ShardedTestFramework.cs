using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Divuvo.Tests.Support.ShardedTestFramework", "Divuvo.Tests")]

namespace Divuvo.Tests.Support;

/// <summary>
/// Runs one share of the suite when <c>DIVUVO_TEST_SHARD</c> says so ("k/n": the k-th of n shares, from 1), so the
/// whole suite can run in n processes side by side, each with its own window and its own virtual screen. A window
/// test can only share its process with other window tests one at a time, so one process is bound by the sum of them;
/// n processes divide that. Without the variable every test runs, as before.
/// </summary>
public sealed class ShardedTestFramework : XunitTestFramework
{
    public const string Variable = "DIVUVO_TEST_SHARD";

    public ShardedTestFramework(IMessageSink messageSink)
        : base(messageSink)
    {
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceInformationProvider, diagnosticMessageSink)
        {
        }

        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            var shard = TestShard.Parse(Environment.GetEnvironmentVariable(Variable));
            var cases = testCases as IReadOnlyCollection<IXunitTestCase> ?? testCases.ToList();
            base.RunTestCases(
                shard.Pick(cases, c => (c.TestMethod.TestClass.TestCollection.DisplayName, c.TestMethod.TestClass.Class.Name)),
                executionMessageSink,
                executionOptions);
        }
    }
}

/// <summary>
/// One share of the test classes. Classes are dealt round the shares collection by collection, in name order, so each
/// serial collection's chain is split evenly and neighbours (which tend to be alike in cost: the helicopter window
/// classes, the world window classes) land in different shares; a class is never split, because its cases share
/// fixtures and a window.
/// </summary>
public readonly record struct TestShard(int Index, int Count)
{
    public static readonly TestShard All = new(1, 1);

    /// <summary>"k/n" with 1 ≤ k ≤ n; empty or absent is the whole suite. Anything else is refused: a typo must not
    /// quietly run a different share (or none).</summary>
    public static TestShard Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return All;
        }

        var parts = text.Split('/');
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int count)
            && count >= 1 && index >= 1 && index <= count)
        {
            return new TestShard(index, count);
        }

        throw new ArgumentException($"{ShardedTestFramework.Variable} must read \"k/n\" with 1 <= k <= n, not \"{text}\".");
    }

    /// <summary>The cases of this share; <paramref name="place"/> gives a case's collection and class.</summary>
    public IEnumerable<T> Pick<T>(IReadOnlyCollection<T> cases, Func<T, (string Collection, string Class)> place)
    {
        if (Count == 1)
        {
            return cases;
        }

        var classes = cases.Select(place).Distinct().OrderBy(p => p.Collection, StringComparer.Ordinal)
            .ThenBy(p => p.Class, StringComparer.Ordinal).ToList();
        var mine = new HashSet<(string, string)>();
        for (int i = Index - 1; i < classes.Count; i += Count)
        {
            mine.Add(classes[i]);
        }

        return cases.Where(c => mine.Contains(place(c))).ToList();
    }
}
