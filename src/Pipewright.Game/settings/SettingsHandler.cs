using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Sound;
using Pipewright.Game.Level;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Settings;

/// <summary>
/// The settings panel: haptics on and off, the sound's volume and mute, the privacy page and closing.
/// It starts closed; while it is open a pointer release outside the user interface closes it, and
/// every release refreshes the switches so a press on one shows the new state in the same frame.
/// Sound settings are kept in the preferences (<see cref="SoundSettings"/>). "Reset progress" asks
/// once more before it clears anything (<see cref="Progress.Reset"/>).
/// </summary>
public sealed class SettingsHandler : Component
{
    public static readonly string HapticId = PreferenceKeys.HapticName;

    [SceneField] string _url = "";
    [SceneField] SceneObject? _view;
    [SceneField] SceneObject? _hapticOn;
    [SceneField] SceneObject? _hapticOff;
    [SceneField] UiSlider? _volume;
    [SceneField] SceneObject? _soundOn;
    [SceneField] SceneObject? _soundOff;
    [SceneField] SceneObject? _resetConfirm;
    bool _isOpen;

    /// <summary>The haptics switch of the running world's preferences (off without a world).</summary>
    public static bool IsHaptic
    {
        get => World.Current is { } world && PreferenceKeys.Haptic.Read(world) != 0;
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
        // Escape (a gamepad's B) backs out of the panel; after the frame, so the pause panel has seen it open and left the key alone.
        if (_isOpen && World.Input.GetKeyDown(Key.Escape)) { CloseView(); return; }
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
        _resetConfirm?.SetActive(false);
        _view?.SetActive(false);
        _isOpen = false;
    }

    public void UpdateView()
    {
        bool on = IsHaptic;
        _hapticOn?.SetActive(on);
        _hapticOff?.SetActive(!on);
        bool muted = SoundSettings.Muted(World);
        _soundOn?.SetActive(!muted);
        _soundOff?.SetActive(muted);
        // Showing the stored volume is no change of it: opening a scene must not write the preferences.
        _volume?.SetValueWithoutNotify(SoundSettings.Volume(World));
    }

    /// <summary>The volume slider moved (0..1): heard at once, stored when the slider is let go.</summary>
    public void OnVolumeChanged(float volume) => SoundSettings.PreviewVolume(World, volume);

    /// <summary>The volume slider was let go (or stepped by a key): the volume is stored.</summary>
    public void OnVolumeCommitted(float volume) => SoundSettings.SetVolume(World, volume);

    public void OnMuteSound() => SoundSettings.SetMuted(World, true);

    public void OnUnmuteSound() => SoundSettings.SetMuted(World, false);

    /// <summary>The first step of a reset: asks before anything is cleared.</summary>
    public void OnResetProgress() => _resetConfirm?.SetActive(true);

    public void OnCancelReset() => _resetConfirm?.SetActive(false);

    /// <summary>Clears the player's progress and starts again from the first scene.</summary>
    public void OnConfirmReset()
    {
        _resetConfirm?.SetActive(false);
        Progress.Reset(World);
        World.LoadScene(0);
    }

    public void OnEnableHaptic() => IsHaptic = true;

    public void OnDisableHaptic() => IsHaptic = false;

    /// <summary>Opens the privacy page, when its address is an http or https one.</summary>
    public void OpenPrivacyPolicy() => WebPages.Open(World, _url);
}
