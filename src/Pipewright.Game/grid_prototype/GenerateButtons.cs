using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.GridPrototype;

/// <summary>
/// The panel of three piece buttons. Each fill puts one button in each slot, starting at a random slot,
/// each a random one of the first <see cref="kinds"/> button templates (three unless the scene says more), turned by the angle drawn after the previous
/// button (0, 90, 179 or 270 degrees). A piece that settles asks for a new fill on the next frame.
/// </summary>
public sealed class GenerateButtons : Component
{
    /// <summary>The button templates; only the first <see cref="kinds"/> are used.</summary>
    public List<SceneObject> buttonTemplates = new();

    /// <summary>How many of the first button templates a fill draws from.</summary>
    public int kinds = 3;

    UiRect? _panelRect;
#pragma warning disable CS0169 // the panel's object; nothing reads or writes it
    SceneObject? _panelObject;
#pragma warning restore CS0169
    StartToEnd? _startToEnd;

    /// <summary>The buttons on the panel, in creation order.</summary>
    public List<SceneObject> CreatedButtonsList = new(3);

    /// <summary>Asks for new buttons on the next frame.</summary>
    public bool createNewButtons;

    public int k;
    public int n;
    public float angle;

    /// <summary>The slot positions in the panel's own space.</summary>
    public Vector3[] ArrPanelCoord1 = { new(105, 8, -5), new(0, 8, -5), new(-105, 8, -5) };

    bool _warned;

    /// <summary>A runner of the scene, found at start.</summary>
    public StartToEnd? StartToEnd => _startToEnd;

    protected override void OnFirstFrame()
    {
        _startToEnd = World.FindFirst<StartToEnd>();
        _panelRect = GetComponent<UiRect>();
        if (_panelRect != null)
        {
            // The panel is a third of the screen wide and an eighth high, in pixels; the rectangle is laid out in the canvas's units.
            float scale = _panelRect.Canvas?.Scale ?? 1f;
            if (scale <= 0f) scale = 1f;
            _panelRect.Size = new Vector2(World.Input.ScreenWidth / 3f, World.Input.ScreenHeight * 0.125f) / scale;
        }
        CreateButtons();
    }

    protected override void OnFrame()
    {
        Keys();
        if (!createNewButtons) return;
        ClearPanel();
        CreateButtons();
        createNewButtons = false;
    }

    /// <summary>Fills the panel with three buttons.</summary>
    /// <summary>The piece held from the keyboard: 1, 2 or 3 takes a button's, arrows move it, Enter puts it down, Escape throws it away.</summary>
    void Keys()
    {
        var input = World.Input;
        ClickOnPlayerPipes? held = null;
        foreach (var b in CreatedButtonsList)
            if (b is { IsDestroyed: false } && b.GetComponent<ClickOnPlayerPipes>() is { KeyHeld: true } h) held = h;
        if (held == null)
        {
            for (int slot = 0; slot < 3 && slot < CreatedButtonsList.Count; slot++)
                if (input.GetKeyDown(Key.Digit1 + slot) && CreatedButtonsList[slot] is { IsDestroyed: false } button)
                    button.GetComponent<ClickOnPlayerPipes>()?.TakeByKey();
        }
        else
        {
            if (input.GetKeyDown(Key.Up)) held.MoveByKey(1, 0);
            if (input.GetKeyDown(Key.Down)) held.MoveByKey(-1, 0);
            if (input.GetKeyDown(Key.Left)) held.MoveByKey(0, -1);
            if (input.GetKeyDown(Key.Right)) held.MoveByKey(0, 1);
            if (input.GetKeyDown(Key.Enter)) held.DropByKey(throwAway: false);
            else if (input.GetKeyDown(Key.Escape)) held.DropByKey(throwAway: true);
        }
        // While a piece is held the arrows and Enter are the piece's, not the menus' focus.
        bool holding = false;
        foreach (var b in CreatedButtonsList)
            if (b is { IsDestroyed: false } && b.GetComponent<ClickOnPlayerPipes>() is { KeyHeld: true }) holding = true;
        World.Ui.Focus.Suspended = holding;
    }

    public void CreateButtons()
    {
        if (!CanFill()) return;
        n = World.Random.Range(0, 3);
        for (int i = 0; i < 3; i++)
        {
            k = World.Random.Range(0, Kinds);
            if (n >= 3) n = 0;
            // The turn goes in with the copy, so the button's own set-up at creation already sees it.
            var template = buttonTemplates[k];
            var panel = _panelRect!.Object;
            var turned = template.Node.LocalRotation * Rotations.AngleAxis(angle, Vector3.UnitZ);
            var button = World.Instantiate(template, null, panel.Node.Rotation * turned, panel);
            CreatedButtonsList.Add(button);
            var slot = ArrPanelCoord1[n];
            if (button.GetComponent<UiRect>() is { } rect) rect.Position = new Vector2(slot.X, slot.Y);
            button.Node.LocalPosition = slot;
            angle = RandomAngle();
            n++;
        }
    }

    int Kinds => Math.Clamp(kinds, 1, Math.Max(1, buttonTemplates.Count));

    bool CanFill()
    {
        string? missing = null;
        if (_panelRect == null) missing = "a UiRect on the panel";
        else if (buttonTemplates.Count < 3) missing = $"three button templates in 'buttonTemplates' (it has {buttonTemplates.Count})";
        else if (buttonTemplates.Take(Kinds).Any(t => t == null)) missing = $"a button template in each of the first {Kinds} entries of 'buttonTemplates'";
        else if (ArrPanelCoord1.Length < 3) missing = "three slots in 'ArrPanelCoord1'";
        if (missing == null) return true;
        if (!_warned) World.Log.Warning($"{this}: the panel needs {missing}; it shows no buttons.");
        _warned = true;
        return false;
    }

    /// <summary>Destroys the three buttons and empties the list.</summary>
    public void ClearPanel()
    {
        for (int i = 0; i < 3 && i < CreatedButtonsList.Count; i++) World.Destroy(CreatedButtonsList[i]);
        CreatedButtonsList.Clear();
    }

    /// <summary>Draws the next button turn: 0, 90, 179 or 270 degrees.</summary>
    public float RandomAngle()
    {
        angle = World.Random.Range(1, 5) switch { 1 => 0f, 2 => 90f, 3 => 179f, _ => 270f };
        return angle;
    }
}
