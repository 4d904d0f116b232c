using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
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
/// With <c>DIVUVO_TEST_TIMES</c> naming a file, each class's wall time (fixtures included) is appended to it as
/// "seconds, tab, class, tab, collection" when the class finishes: the figures <see cref="TestCosts"/> is kept from.
/// </summary>
public sealed class ShardedTestFramework : XunitTestFramework
{
    public const string Variable = "DIVUVO_TEST_SHARD";
    public const string TimesVariable = "DIVUVO_TEST_TIMES";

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
            string? times = Environment.GetEnvironmentVariable(TimesVariable);
            base.RunTestCases(
                shard.Pick(cases, Place),
                string.IsNullOrWhiteSpace(times) ? executionMessageSink : new ClassTimer(executionMessageSink, times),
                executionOptions);
        }

        private static TestPlace Place(IXunitTestCase c)
        {
            var collection = c.TestMethod.TestClass.TestCollection;
            return new TestPlace(collection.DisplayName, c.TestMethod.TestClass.Class.Name, RunsAlone(collection));
        }

        // A collection that turns parallel running off runs after the parallel ones, alone: its classes add up.
        private static bool RunsAlone(ITestCollection collection) =>
            collection.CollectionDefinition?.GetCustomAttributes(typeof(CollectionDefinitionAttribute)).FirstOrDefault()
                ?.GetNamedArgument<bool>(nameof(CollectionDefinitionAttribute.DisableParallelization)) == true;
    }

    /// <summary>Passes every message on and times each class from its start to its finish.</summary>
    private sealed class ClassTimer : LongLivedMarshalByRefObject, IMessageSink
    {
        private readonly IMessageSink _next;
        private readonly string _path;
        private readonly ConcurrentDictionary<string, long> _started = new();
        private readonly Lock _write = new();

        public ClassTimer(IMessageSink next, string path)
        {
            _next = next;
            _path = path;
        }

        public bool OnMessage(IMessageSinkMessage message)
        {
            if (message is ITestClassStarting starting)
            {
                _started[starting.TestClass.Class.Name] = Stopwatch.GetTimestamp();
            }
            else if (message is ITestClassFinished finished && _started.TryRemove(finished.TestClass.Class.Name, out long start))
            {
                double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                string line = string.Create(CultureInfo.InvariantCulture,
                    $"{seconds:F1}\t{finished.TestClass.Class.Name}\t{finished.TestClass.TestCollection.DisplayName}\n");
                lock (_write)
                {
                    try
                    {
                        File.AppendAllText(_path, line);
                    }
                    catch (IOException)
                    {
                        // Timing is a side figure: a full disk must not fail the run.
                    }
                }
            }

            return _next.OnMessage(message);
        }
    }
}

/// <summary>Where a test class sits: its collection, its name, and whether its collection runs alone.</summary>
public readonly record struct TestPlace(string Collection, string Class, bool RunsAlone);

/// <summary>
/// One share of the test classes. A class is never split, because its cases share fixtures and a window. The classes
/// of a collection run one after another, and the collections that run alone (the window tests) run one after another
/// too, after the rest: such a chain's classes add up in each process, so they are dealt by their measured cost,
/// heaviest first, each to the share with the least of that chain so far. Collections of one class run side by side
/// within a process and are dealt round the shares in name order.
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
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int index)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
            && count >= 1 && index >= 1 && index <= count)
        {
            return new TestShard(index, count);
        }

        throw new ArgumentException($"{ShardedTestFramework.Variable} must read \"k/n\" with 1 <= k <= n, not \"{text}\".");
    }

    /// <summary>The cases of this share; <paramref name="place"/> gives a case's class and <paramref name="cost"/> a
    /// class's seconds (every process must be given the same costs, or shares overlap).</summary>
    public IEnumerable<T> Pick<T>(IReadOnlyCollection<T> cases, Func<T, TestPlace> place, Func<TestPlace, double>? cost = null)
    {
        if (Count == 1)
        {
            return cases;
        }

        cost ??= TestCosts.Of;
        var classes = cases.Select(place).Distinct().OrderBy(p => p.Collection, StringComparer.Ordinal)
            .ThenBy(p => p.Class, StringComparer.Ordinal).ToList();
        var mine = new HashSet<TestPlace>();

        // The lone-running collections make one chain between them; any other collection is a chain of its own.
        var chains = classes.GroupBy(p => p.RunsAlone ? null : p.Collection).ToList();
        int next = 0;
        foreach (TestPlace p in chains.Where(g => g.Key is not null && g.Count() == 1).Select(g => g.First()))
        {
            if (next++ % Count == Index - 1)
            {
                mine.Add(p);
            }
        }

        foreach (var chain in chains.Where(g => g.Key is null || g.Count() > 1))
        {
            var load = new double[Count];
            foreach (TestPlace p in chain.OrderByDescending(cost)) // stable: ties keep name order
            {
                int least = 0;
                for (int k = 1; k < Count; k++)
                {
                    if (load[k] < load[least])
                    {
                        least = k;
                    }
                }

                load[least] += cost(p);
                if (least == Index - 1)
                {
                    mine.Add(p);
                }
            }
        }

        return cases.Where(c => mine.Contains(place(c))).ToList();
    }
}
