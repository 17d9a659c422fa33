using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// Shows the hit points of its object (a <see cref="TowerHP"/> or an <see cref="EnemyHp"/>) as a bar
/// drawn over it on the scene's <see cref="UnitBars"/> canvas, <see cref="Height"/> units above it. The
/// bar is made before the first frame and goes with the object.
/// </summary>
public sealed class HpBar : Component
{
    public float Height = 1.5f;
    public Color Full = new(0.3f, 0.85f, 0.3f);
    public Color Low = new(0.9f, 0.2f, 0.15f);

    TowerHP? _tower;
    EnemyHp? _enemy;
    SceneObject? _bar;
    UiImage? _fill;
    int _max;

    /// <summary>The bar's fill, 0..1; for tests.</summary>
    public float Fraction => _fill?.FillAmount ?? -1f;

    /// <summary>The bar object on the canvas, once made.</summary>
    public SceneObject? Bar => _bar;

    int Points => _tower?.CastleHp ?? _enemy?.EnemyHP ?? 0;

    protected override void OnFirstFrame()
    {
        _tower = GetComponent<TowerHP>();
        _enemy = GetComponent<EnemyHp>();
        _max = Math.Max(1, Points);
        var bars = World.FindFirst<UnitBars>();
        if (bars?.Bar == null) return;
        _bar = World.Instantiate(bars.Bar, parent: bars.Object);
        if (_bar.GetComponent<WorldAnchor>() is { } anchor)
        {
            anchor.Target = Node;
            anchor.Offset = new Vector3(0, Height, 0);
            anchor.Place();
        }
        _fill = _bar.Find("Fill")?.GetComponent<UiImage>();
        OnFrame();
    }

    protected override void OnFrame()
    {
        if (_fill == null) return;
        // An empty bar would float over a wreck or a ruin; it goes once the points run out.
        if (Points <= 0)
        {
            if (_bar is { IsDestroyed: false, ActiveSelf: true }) _bar.SetActive(false);
            return;
        }
        float f = Math.Clamp(Points / (float)_max, 0f, 1f);
        _fill.FillAmount = f;
        _fill.Color = Color.Lerp(Low, Full, f);
    }

    protected override void OnDestroy()
    {
        if (_bar is { IsDestroyed: false }) World.Destroy(_bar);
    }
}
