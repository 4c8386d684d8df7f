/// <summary>One prepared reminder: its text and when it is due (local time).</summary>
public sealed record ReminderNotification(string Message, DateTime FireDateTime);
