namespace Quillory.Server.OperatorConsole;

/// <summary>The operators' console at <c>/console</c>; bound from "Quillory:OperatorConsole".</summary>
public sealed class ConsoleOptions
{
    /// <summary>A cash-out paying more than this (minor units) is paid only when a second, different operator approves it too.</summary>
    public long SecondApprovalAboveMinor { get; set; } = 10_000;

    /// <summary>How long an operator stays logged in without using the console.</summary>
    public TimeSpan SessionIdle { get; set; } = TimeSpan.FromHours(8);
}
