namespace HushHouse.Game;

/// <summary>The analytics service as the analytics manager uses it.</summary>
public interface IAnalyticsService
{
    void LogCustomEvent(string eventName);
    void LogGameStart();
    void SetDebugMode(bool on);
}
