namespace Roadvane.Platform;

/// <summary>The desktop's own notification service: shows a notification outside the game's window.</summary>
public interface IDesktopNotifier
{
    /// <summary>False once the service is known to be missing; nothing is tried after that.</summary>
    bool IsPresent { get; }

    /// <summary>Shows the notification; the answer says whether the service took it. Runs off the main thread and never throws.</summary>
    Task<bool> ShowAsync(string title, string text);
}
