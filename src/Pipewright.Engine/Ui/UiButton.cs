namespace Pipewright.Engine;

/// <summary>
/// A button: on a release over the element that was pressed, while <see cref="Interactable"/>, it
/// runs <see cref="OnClick"/> and plays <see cref="ClickSound"/> when the world has a sound of that
/// name. The window host draws the normal, hover, pressed and disabled looks.
/// </summary>
public sealed class UiButton : UiElement, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool Interactable = true;
    public ActionList OnClick = new();

    /// <summary>Played on every click; empty, or a name the world's audio does not know, is silent.</summary>
    public string ClickSound = "click";

    public Color HoverColor = new(0.9f, 0.9f, 0.9f);
    public Color PressedColor = new(0.7f, 0.7f, 0.7f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>True between a press on this button and the release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True while the pointer is over the button.</summary>
    public bool IsHovered => World.Ui.Hovered == Object;

    /// <summary>The colour the button shows now.</summary>
    public Color CurrentColor => !Interactable ? Color * DisabledColor : IsPressed ? Color * PressedColor : IsHovered ? Color * HoverColor : Color;

    public void OnPointerDown(PointerEvent e) { if (Interactable) IsPressed = true; }
    public void OnPointerUp(PointerEvent e) => IsPressed = false;

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        if (!string.IsNullOrEmpty(ClickSound) && World.Audio.IsDefined(ClickSound)) World.Audio.Play(ClickSound);
        OnClick.Invoke(World.Log);
    }

    /// <summary>Runs the click as if pressed and released over the button.</summary>
    public void Click() => OnPointerClick(new PointerEvent());
}
