using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// The skirmish's goal: hold out for <see cref="Waves"/> rising waves with at least one castle standing.
/// It releases each wave through the two spawners (the creatures of <see cref="creatureWaves"/> and the
/// enemy tanks of <see cref="tankWaves"/>), counts the wave cleared once every unit of it is out and
/// none is left fighting (dead, destroyed, or past the end of its road), and starts the next after
/// <see cref="pause"/> seconds. Clearing the last wave is the victory; the player's tank wrecked, or every
/// castle fallen, is the defeat. Each ending shows its screen (R plays again) and writes one line to the
/// log: "towers victory" or "towers defeat". When its scene starts it also keeps the attackers from
/// pairing with one another in physics (<see cref="TowerLayers.Attackers"/>), which a crowded wave would
/// otherwise spend most of its step on.
/// </summary>
public sealed class SkirmishGoal : Component
{
    public EngineTank? player;
    public TowerHP?[] castles = [];
    public WaveSpawn? creatures;
    public WaveSpawnTanks? tanks;

    /// <summary>Creatures in each wave, first wave first.</summary>
    public int[] creatureWaves = [4, 6, 8, 10, 12, 14];

    /// <summary>Enemy tanks in each wave.</summary>
    public int[] tankWaves = [1, 2, 2, 3, 4, 5];

    /// <summary>Seconds between a cleared wave and the next.</summary>
    public float pause = 5f;

    public UiText? waveLabel;
    public SceneObject? victory;
    public SceneObject? defeat;
    public UiText? defeatReason;

    readonly List<SceneObject> _units = new();
    double _nextWaveAt = -1;
    bool _started;

    public int Waves => Math.Max(creatureWaves.Length, tankWaves.Length);

    /// <summary>The wave being fought or last cleared, from 1; 0 before the first.</summary>
    public int Wave { get; private set; }

    public bool IsVictory { get; private set; }
    public bool IsDefeat { get; private set; }
    public bool IsOver => IsVictory || IsDefeat;

    /// <summary>Units of the waves still fighting.</summary>
    public int UnitsInPlay
    {
        get
        {
            int n = 0;
            foreach (var u in _units) if (InPlay(u)) n++;
            return n;
        }
    }

    protected override void OnCreate()
    {
        // Pooled shells and effects of an earlier scene went with it.
        SkirmishPool.Clear();
        World.Physics.SetLayersTouch(TowerLayers.Attackers, TowerLayers.Attackers, false);
    }

    protected override void OnDestroy() => SkirmishPool.Clear();

    protected override void OnFirstFrame()
    {
        victory?.SetActive(false);
        defeat?.SetActive(false);
        ShowWave();
    }

    /// <summary>A unit a spawner has just released.</summary>
    internal void Join(SceneObject unit) => _units.Add(unit);

    static bool InPlay(SceneObject unit)
    {
        if (unit.IsDestroyed) return false;
        if (unit.GetComponent<Enemy>() is { } creature)
            return !creature.IsDead && creature.curWaypointIndex < (creature.waypoints?.Length ?? 0);
        if (unit.GetComponent<TankEnemy>() is { } tank)
            return tank.Enemy_Hp is not { EnemyHP: <= 0 } && tank.curWaypointIndex < (tank.waypoints?.Length ?? 0);
        return false;
    }

    /// <summary>The unit in play nearest to <paramref name="from"/>, if any.</summary>
    public Node? NearestUnit(Vector3 from)
    {
        Node? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var u in _units)
        {
            if (!InPlay(u)) continue;
            float d = Vector3.DistanceSquared(u.Node.Position, from);
            if (d < bestDistance) { bestDistance = d; best = u.Node; }
        }
        return best;
    }

    protected override void OnFrame()
    {
        if (IsOver) return;
        if (!_started)
        {
            // After every spawner's own set-up, so the goal's waves replace what the scene stored.
            _started = true;
            StartWave(1);
            return;
        }
        if (player?.TowerHp is { CastleHp: <= 0 }) { Lose("Your tank was destroyed."); return; }
        if (castles.Length > 0 && AllFallen()) { Lose("Every castle has fallen."); return; }

        if (_nextWaveAt >= 0)
        {
            if (World.Time.Now >= _nextWaveAt) StartWave(Wave + 1);
            return;
        }
        bool released = (creatures?.Done ?? true) && (tanks?.Done ?? true);
        if (!released || UnitsInPlay > 0) return;
        _units.RemoveAll(static u => u.IsDestroyed);
        if (Wave >= Waves) { Win(); return; }
        _nextWaveAt = World.Time.Now + pause;
        if (waveLabel != null) waveLabel.Text = $"Wave {Wave} of {Waves} cleared";
    }

    bool AllFallen()
    {
        foreach (var c in castles)
            if (c != null && !c.IsDestroyed && c.CastleHp > 0) return false;
        return true;
    }

    void StartWave(int wave)
    {
        Wave = wave;
        _nextWaveAt = -1;
        // The first wave keeps each spawner's own start time; later ones start at once.
        creatures?.Release(At(creatureWaves, wave), wave == 1 ? creatures.startTime : 0f);
        tanks?.Release(At(tankWaves, wave), wave == 1 ? tanks.startTime : 0f);
        ShowWave();
    }

    static int At(int[] sizes, int wave) => wave - 1 < sizes.Length ? sizes[wave - 1] : 0;

    void ShowWave()
    {
        if (waveLabel != null) waveLabel.Text = Wave == 0 ? $"{Waves} waves are coming" : $"Wave {Wave} of {Waves}";
    }

    void Win()
    {
        IsVictory = true;
        World.Log.Info("towers victory");
        victory?.SetActive(true);
        if (waveLabel != null) waveLabel.Text = $"All {Waves} waves cleared";
    }

    void Lose(string why)
    {
        IsDefeat = true;
        World.Log.Info("towers defeat");
        defeat?.SetActive(true);
        if (defeatReason != null) defeatReason.Text = why;
    }
}
