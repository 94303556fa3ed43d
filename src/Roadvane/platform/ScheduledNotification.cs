namespace Roadvane.Platform;

/// <summary>A notification waiting for its moment: its id, when it is due (UTC) and what it says.</summary>
public sealed record ScheduledNotification(int Id, DateTime DueUtc, string Title, string Text);
