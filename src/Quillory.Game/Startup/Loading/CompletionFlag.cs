/// <summary>One component's "first answer arrived" flag, named as the failure log names it.</summary>
public sealed record CompletionFlag(string Name, Func<bool> IsDone);
