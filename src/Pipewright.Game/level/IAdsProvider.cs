namespace Pipewright.Game.Level;

/// <summary>An advert service.</summary>
public interface IAdsProvider
{
    void Init();
    bool IsAvailable();

    /// <summary>Shows an advert and reports whether it was watched through.</summary>
    void ShowAds(Action<bool> onFinish);
}
