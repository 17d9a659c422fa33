using Pipewright.Engine;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Level;

/// <summary>
/// A line on the level screen while the preferences cannot be written: progress is not being saved,
/// and where and why. A player who started the game from a menu sees no terminal, so the window has
/// to say it; the log says it once as well (<see cref="Preferences.SaveProblem"/>).
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Prefix = "Progress is not being saved: ";

    [SceneField] SceneObject? _view;
    [SceneField] UiText? _text;

    // The problem shown last: the line is rewritten only when it changes.
    string? _shown;
    bool _started;

    protected override void OnFrame()
    {
        var problem = World.Preferences.SaveProblem;
        if (_started && ReferenceEquals(problem, _shown)) return;
        _started = true;
        _shown = problem;
        _view?.SetActive(problem != null);
        if (problem != null && _text != null) _text.Text = Prefix + problem;
    }
}
