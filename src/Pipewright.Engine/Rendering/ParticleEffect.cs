using System.Numerics;

namespace Pipewright.Engine;

/// <summary>A simple burst or stream of billboards that the window host animates while playing.</summary>
public sealed class ParticleEffect : BuiltInComponent
{
    public Color Color = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    public float Rate = 30f;
    public float Lifetime = 1f;
    public float Speed = 2f;
    public float Size = 0.2f;
    public float Spread = 45f;
    public bool PlayOnCreate;
    public bool Loop = true;

    /// <summary>Seconds of game time the effect has been playing; the host uses it to place particles.</summary>
    public float PlayingFor { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>How many times <see cref="Play"/> was called; tests and hosts read it.</summary>
    public int PlayCount { get; private set; }

    public void Play() { IsPlaying = true; PlayingFor = 0; PlayCount++; }
    public void Stop() => IsPlaying = false;

    protected internal override void OnCreate() { if (PlayOnCreate) Play(); }

    protected internal override void OnFrame()
    {
        if (!IsPlaying) return;
        PlayingFor += World.Time.Delta;
        if (!Loop && PlayingFor > Lifetime * 2f) IsPlaying = false;
    }
}
