using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;
using Pipewright.Game.Stars;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Map;

/// <summary>
/// The level map's "Endless" and "Daily puzzle" tiles (<see cref="GeneratedLevels"/>): a tap makes the
/// level on a worker, the tile says so meanwhile, and the level loads once it is made. The daily
/// tile shows today's best stars. The date is the device's local date.
/// </summary>
public sealed class GeneratedLevelsMenu : InjectedMono
{
    public const string EndlessText = "Endless", DailyText = "Daily puzzle", MakingText = "Making...";

    [SceneField] UiText? _endlessLabel;
    [SceneField] UiText? _endlessInfo;
    [SceneField] UiText? _dailyLabel;
    [SceneField] StarsView? _dailyStars;

    /// <summary>Today as the daily puzzle counts it; tests set it.</summary>
    public Func<DateOnly> Today = () => DateOnly.FromDateTime(DateTime.Now);

    GeneratedLevels Levels => GeneratedLevels.Of(World);

    public override void OnSyncStart() => Refresh();

    void Refresh()
    {
        if (_endlessLabel != null) _endlessLabel.Text = EndlessText;
        if (_dailyLabel != null) _dailyLabel.Text = DailyText;
        if (_endlessInfo != null) _endlessInfo.Text = $"next: {GeneratedLevels.NextEndlessNumber(World)}";
        _dailyStars?.Show(Progress.Stars(World, GeneratedLevels.DailyScene(Today())));
    }

    /// <summary>The Endless tile: the next endless level.</summary>
    public void PlayEndless()
    {
        if (Levels.IsMaking) return;
        Levels.PlayEndless(World);
        if (_endlessLabel != null) _endlessLabel.Text = MakingText;
    }

    /// <summary>The Daily puzzle tile: today's board.</summary>
    public void PlayDaily()
    {
        if (Levels.IsMaking) return;
        Levels.PlayDaily(World, Today());
        if (_dailyLabel != null) _dailyLabel.Text = MakingText;
    }

    protected override void OnFrame() => Levels.Poll(World);
}
