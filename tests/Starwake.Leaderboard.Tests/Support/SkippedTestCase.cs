/*
 * Carries a skip reason chosen at discovery through xunit's serialization, so a case rebuilt from
 * its serialized form still reports that reason.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Starwake.Leaderboard.Tests.Support;

/// <summary>A test case reported as skipped with a reason decided at discovery.</summary>
public sealed class SkippedTestCase : XunitTestCase
{
    private string reason = "";

    [Obsolete("Called by the de-serializer; should only be called by deriving classes for de-serialization purposes")]
    public SkippedTestCase()
    {
    }

    public SkippedTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod testMethod, string reason)
        : base(diagnosticMessageSink, display, displayOptions, testMethod)
    {
        this.reason = reason;
    }

    public override void Serialize(IXunitSerializationInfo data)
    {
        base.Serialize(data);
        data.AddValue("SkipReasonText", reason);
    }

    public override void Deserialize(IXunitSerializationInfo data)
    {
        // Read before the base restores itself, so the reason is already set if the base asks for
        // GetSkipReason on the way.
        reason = data.GetValue<string>("SkipReasonText");
        base.Deserialize(data);
    }

    /// <summary>
    /// Replaces the lookup of the attribute's Skip value with the reason given at discovery.
    /// </summary>
    protected override string GetSkipReason(IAttributeInfo factAttribute) => reason;
}
