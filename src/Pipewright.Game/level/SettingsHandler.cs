using Pipewright.Engine;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Level;

/// <summary>
/// The settings panel: haptics on and off, the privacy page and closing. It starts closed; while it
/// is open a pointer release outside the user interface closes it, and every release refreshes the
/// haptics switch so a press on it shows the new state in the same frame.
/// </summary>
public sealed class SettingsHandler : Component
{
    public static readonly string HapticId = "Haptic";

    [SceneField] string _url = "";
    [SceneField] SceneObject? _view;
    [SceneField] SceneObject? _hapticOn;
    [SceneField] SceneObject? _hapticOff;
    bool _isOpen;

    /// <summary>The haptics switch of the running world's preferences (off without a world).</summary>
    public static bool IsHaptic
    {
        get => World.Current?.Preferences.GetInt(HapticId, 0) is { } v && v != 0;
        set => World.Current?.Preferences.SetInt(HapticId, value ? 1 : 0);
    }

    public bool IsOpen => _isOpen;

    public string Url { get => _url; set => _url = value ?? ""; }

    protected override void OnCreate()
    {
        CloseView();
        UpdateView();
    }

    protected override void OnAfterFrame()
    {
        if (!_isOpen || !World.Input.PointerWentUp) return;
        if (!UiHelper.IsOnUi()) CloseView();
        UpdateView();
    }

    /// <summary>Toggles the panel.</summary>
    public void OpenView()
    {
        if (_isOpen) { CloseView(); return; }
        _view?.SetActive(true);
        _isOpen = true;
    }

    public void CloseView()
    {
        _view?.SetActive(false);
        _isOpen = false;
    }

    public void UpdateView()
    {
        bool on = IsHaptic;
        _hapticOn?.SetActive(on);
        _hapticOff?.SetActive(!on);
    }

    public void OnEnableHaptic() => IsHaptic = true;

    public void OnDisableHaptic() => IsHaptic = false;

    /// <summary>Opens the privacy page, when its address is an http or https one.</summary>
    public void OpenPrivacyPolicy() => WebPages.Open(World, _url);
}
