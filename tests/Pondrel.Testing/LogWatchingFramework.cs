/*
 * Rebuilds xunit's chain of runners so that a test passes only if it logged no undeclared error.
 * Executor, AssemblyRunner, CollectionRunner and ClassRunner each override one method to create
 * the next runner, down to MethodRunner. That one opens a TestLogWatch for each case and runs it
 * on a WatchingBus, which swaps a pass with undeclared lines for a failure. The swaps are then
 * added to the case's summary, so messages and totals agree.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Pondrel.Testing;

/// <summary>
/// xunit as usual, except that each test case runs under a log watch and a test that passed but logged an
/// error it did not declare (<see cref="TestLog.ExpectErrors"/>) is reported failed, with the lines.
/// </summary>
public sealed class LogWatchingFramework : XunitTestFramework
{
    public LogWatchingFramework(IMessageSink messageSink) : base(messageSink) { }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics) : base(name, source, diagnostics) { }

        /// <summary>
        /// The base method returns void, so awaiting here needs async void. The caller gets control
        /// back before the run is over and learns of its end through the message sink.
        /// </summary>
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner : XunitTestAssemblyRunner
    {
        public AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
            : base(assembly, cases, diagnostics, execution, options) { }

        /// <summary>
        /// Each level gets a new aggregator that starts from the parent's errors, so a failure
        /// added in one collection doesn't spread to its neighbours.
        /// </summary>
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus bus, ITestCollection collection, IEnumerable<IXunitTestCase> cases, CancellationTokenSource cancel) =>
            new CollectionRunner(collection, cases, DiagnosticMessageSink, bus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancel).RunAsync();
    }

    private sealed class CollectionRunner : XunitTestCollectionRunner
    {
        /// <summary>
        /// Kept only to be handed down to the class runner.
        /// </summary>
        private readonly IMessageSink _diagnostics;

        public CollectionRunner(ITestCollection collection, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageBus bus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancel)
            : base(collection, cases, diagnostics, bus, orderer, aggregator, cancel) => _diagnostics = diagnostics;

        /// <summary>
        /// The collection fixture mappings must go along, or test classes could not get their
        /// shared fixtures in the constructor.
        /// </summary>
        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> cases) =>
            new ClassRunner(testClass, @class, cases, _diagnostics, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    private sealed class ClassRunner : XunitTestClassRunner
    {
        private readonly IMessageSink _diagnostics;

        public ClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageBus bus, ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cancel, IDictionary<Type, object> collectionFixtures)
            : base(testClass, @class, cases, diagnostics, bus, orderer, aggregator, cancel, collectionFixtures) => _diagnostics = diagnostics;

        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> cases, object[] constructorArguments) =>
            new MethodRunner(testMethod, Class, method, cases, _diagnostics, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource, constructorArguments).RunAsync();
    }

    private sealed class MethodRunner : XunitTestMethodRunner
    {
        private readonly IMessageSink _diagnostics;
        /// <summary>
        /// Each case of the method builds its test class from these same arguments.
        /// </summary>
        private readonly object[] _constructorArguments;

        public MethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> cases, IMessageSink diagnostics, IMessageBus bus, ExceptionAggregator aggregator, CancellationTokenSource cancel, object[] constructorArguments)
            : base(testMethod, @class, method, cases, diagnostics, bus, aggregator, cancel, constructorArguments)
        {
            _diagnostics = diagnostics;
            _constructorArguments = constructorArguments;
        }

        protected override async Task<RunSummary> RunTestCaseAsync(IXunitTestCase testCase)
        {
            // The watch opens before the case runs and closes in the finally block, so it ends
            // even if the run throws.
            var watch = TestLog.Begin();
            try
            {
                var bus = new WatchingBus(MessageBus, watch);
                var summary = await testCase.RunAsync(_diagnostics, bus, _constructorArguments, new ExceptionAggregator(Aggregator), CancellationTokenSource);
                // The case's own runner counted these tests as passed, because the swap happens
                // later, in the bus. Two swapped rows of a theory add 2 to Failed, while Total
                // stays right.
                summary.Failed += bus.TurnedFailed;
                return summary;
            }
            finally
            {
                TestLog.End(watch);
            }
        }
    }

    /// <summary>Passes every message on, except that a pass with undeclared error lines becomes a failure.</summary>
    private sealed class WatchingBus : IMessageBus
    {
        private readonly IMessageBus _inner;
        private readonly TestLogWatch _watch;

        public WatchingBus(IMessageBus inner, TestLogWatch watch) { _inner = inner; _watch = watch; }

        /// <summary>
        /// Read once the case has finished, when its tests have all reported.
        /// </summary>
        public int TurnedFailed { get; private set; }

        public bool QueueMessage(IMessageSinkMessage message)
        {
            // One case can hold several tests, as a theory does when its rows are listed at run
            // time. Restarting at each keeps one row's errors from failing the next.
            if (message is ITestStarting) _watch.Restart();
            else if (message is ITestPassed passed && _watch.Unexpected is { Count: > 0 } lines)
            {
                // Only a pass gets here, so a test that failed by itself keeps its own reason.
                TurnedFailed++;
                message = new TestFailed(passed.Test, passed.ExecutionTime, passed.Output, new UndeclaredLogErrorException(lines));
            }
            // The inner bus's answer is returned as it is, since false asks xunit to stop the run.
            return _inner.QueueMessage(message);
        }

        /// <summary>
        /// The inner bus is shared with the other cases and belongs to the runner above, so it
        /// isn't disposed here.
        /// </summary>
        public void Dispose() { }
    }
}

/// <summary>A test logged errors it did not declare it expects.</summary>
public sealed class UndeclaredLogErrorException : Exception
{
    /// <summary>
    /// Lists at most 20 lines: 23 errors give 20 and "... and 3 more", while exactly 20 give no
    /// such ending.
    /// </summary>
    public UndeclaredLogErrorException(IReadOnlyList<string> lines)
        : base($"The test logged {lines.Count} error line(s) it did not declare (TestLog.ExpectErrors(\"...\") declares an expected one):\n  "
            + string.Join("\n  ", lines.Take(20)) + (lines.Count > 20 ? $"\n  ... and {lines.Count - 20} more" : ""))
    { }
}
