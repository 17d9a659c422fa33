namespace Pipewright.Game.Level;

/// <summary>Always available; "shows" an advert by reporting success at once.</summary>
public sealed class FakeAdsProvider : IAdsProvider
{
    public void Init() { }

    public bool IsAvailable() => true;

    public void ShowAds(Action<bool> onFinish) => onFinish(true);
}
