using System.Runtime.CompilerServices;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Racing.Engine.Tests;

/// <summary>
/// Skips a test and says why in the plain test output (as a diagnostic message), where a skip's reason alone
/// shows only with raised verbosity: a test that never runs on this machine should not pass unnoticed.
/// </summary>
public sealed class SkipNotice(IMessageSink messages)
{
    public void If(bool condition, string reason, [CallerMemberName] string test = "")
    {
        if (!condition) return;
        messages.OnMessage(new DiagnosticMessage($"{test} skipped: {reason}"));
        Skip.If(true, reason);
    }
}
