/*
 * Asks RedisGate about the test method first: a reason yields a single SkippedTestCase, and null
 * falls through to xunit's own fact discovery.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Starwake.Leaderboard.Tests.Support;

/// <summary>Discovers [StoreFact] tests, skipping them per class via <see cref="RedisGate"/>.</summary>
public sealed class StoreFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        if (RedisGate.SkipReasonFor(testMethod) is { } reason)
            return [new SkippedTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, reason)];
        // Reached only when the gate gives null, so xunit still handles a Skip set on the
        // attribute itself.
        return base.Discover(discoveryOptions, testMethod, factAttribute);
    }
}
