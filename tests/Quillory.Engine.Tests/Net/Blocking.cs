namespace Quillory.Engine.Tests.Net;

public static class Blocking
{
    /// <summary>Waits for a server-side event from the loop's thread, which must not be left.</summary>
    public static void Within(Task task) =>
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the awaited event never happened");
}
