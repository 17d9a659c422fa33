using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>
/// Shows adverts through one provider shared by the whole process, made by the first AdsSystem
/// created. A new show stops the one this instance started before, whose callback then never runs.
/// </summary>
public class AdsSystem : Component
{
    static IAdsProvider? _adsProvider;
    SequenceHandle? _current;

    /// <summary>The process-wide provider, or null before the first AdsSystem was created.</summary>
    public static IAdsProvider? Provider => _adsProvider;

    protected override void OnCreate()
    {
        if (_adsProvider == null) Init();
    }

    /// <summary>Chooses the provider; a derived class may choose another.</summary>
    public virtual void Init()
    {
        _adsProvider = new FakeAdsProvider();
        _adsProvider.Init();
    }

    public bool IsAvailable() => _adsProvider?.IsAvailable() == true;

    /// <summary>
    /// Shows an advert; <paramref name="onFinish"/> gets whether it was watched (false when none is
    /// available). The callback may be left out while an advert is available; without one there is
    /// nobody to tell, so leaving it out then is a misuse.
    /// </summary>
    public void ShowAds(Action<bool>? onFinish)
    {
        if (onFinish == null && !IsAvailable())
            throw new ArgumentNullException(nameof(onFinish), "No advert is available; a callback must hear of it.");
        _current?.Stop();
        _current = StartSequence(Show(onFinish));
    }

    IEnumerator<Wait> Show(Action<bool>? onFinish)
    {
        if (IsAvailable()) _adsProvider!.ShowAds(result => onFinish?.Invoke(result));
        else onFinish!(false);
        yield break;
    }
}
