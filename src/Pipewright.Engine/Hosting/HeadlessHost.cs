namespace Pipewright.Engine;

/// <summary>
/// Drives a <see cref="World"/> without a window: a fixed frame time (1/60 s by default) and scripted
/// input. Tests and the program's <c>--headless</c> run use it. Sound goes to a recording
/// (<see cref="Audio"/>) unless the world already had an output.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World? world = null, float frameTime = 1f / 60f)
    {
        World = world ?? new World();
        FrameTime = frameTime;
        Input = new ScriptedInput();
        World.Input.Source = Input;
        Audio = World.Audio.Output as RecordingAudioOutput ?? new RecordingAudioOutput(World);
        if (World.Audio.Output is SilentAudioOutput) World.Audio.Output = Audio;
    }

    public HeadlessHost(WorldOptions options, float frameTime = 1f / 60f) : this(new World(options), frameTime) { }

    public World World { get; }
    public ScriptedInput Input { get; }

    /// <summary>What the world played, when the host gave it its recording output.</summary>
    public RecordingAudioOutput Audio { get; }
    public float FrameTime { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        double end = World.Time.Now + seconds - 1e-6;
        while (World.Time.Now < end) World.Step(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(FrameTime);
        }
        return condition();
    }
}
