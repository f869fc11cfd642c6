/*
 * Puts the Redis check ahead of xunit's theory discovery, so a skipped theory never gets as far as
 * its data.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Starwake.Leaderboard.Tests.Support;

/// <summary>Discovers [StoreTheory] tests, skipping them per class via <see cref="RedisGate"/>.</summary>
public sealed class StoreTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute)
    {
        // One case stands for the whole theory: a method with three data rows reports one skip,
        // not three.
        if (RedisGate.SkipReasonFor(testMethod) is { } reason)
            return [new SkippedTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, reason)];
        return base.Discover(discoveryOptions, testMethod, theoryAttribute);
    }
}
