using Pipewright.Engine;

namespace Pipewright.Game.Sound;

/// <summary>
/// The game's sounds, made by the program itself: short synthesised voices, no recorded files. The
/// names are the ones <see cref="BoardSounds"/> and the buttons play.
/// </summary>
public static class GameSounds
{
    public const string Pick = "pick";
    public const string Land = "land";
    public const string Turn = "turn";
    public const string Water = "water";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Click = "click";

    /// <summary>Every sound by name.</summary>
    public static IReadOnlyDictionary<string, SoundRecipe> Recipes { get; } = new Dictionary<string, SoundRecipe>
    {
        // A quick rising chirp: the piece leaves the supply.
        [Pick] = new(new Tone(Waveform.Triangle, 520, 880, 0.09f, 0.45f)),
        // A low knock with a little rattle: the piece sets down.
        [Land] = new(new Tone(Waveform.Sine, 180, 90, 0.12f, 0.55f, Release: 0.08f),
                     new Tone(Waveform.Noise, 2400, 1200, 0.05f, 0.12f)),
        // A dry click-clack: a quarter turn.
        [Turn] = new(new Tone(Waveform.Square, 900, 700, 0.03f, 0.18f, Release: 0.02f),
                     new Tone(Waveform.Square, 700, 560, 0.03f, 0.14f, Delay: 0.06f, Release: 0.02f)),
        // Soft bubbles over a hiss, made to be looped: it starts and ends quiet so the seam is not heard.
        [Water] = new(new Tone(Waveform.Noise, 900, 700, 0.8f, 0.07f, Attack: 0.2f, Release: 0.2f),
                      new Tone(Waveform.Sine, 260, 520, 0.07f, 0.22f, Delay: 0.05f),
                      new Tone(Waveform.Sine, 330, 640, 0.06f, 0.18f, Delay: 0.3f),
                      new Tone(Waveform.Sine, 220, 480, 0.08f, 0.2f, Delay: 0.55f)),
        // A rising major arpeggio.
        [Win] = new(new Tone(Waveform.Triangle, 523.25f, 523.25f, 0.16f, 0.4f),
                    new Tone(Waveform.Triangle, 659.25f, 659.25f, 0.16f, 0.4f, Delay: 0.13f),
                    new Tone(Waveform.Triangle, 783.99f, 783.99f, 0.16f, 0.4f, Delay: 0.26f),
                    new Tone(Waveform.Triangle, 1046.5f, 1046.5f, 0.4f, 0.45f, Delay: 0.39f, Release: 0.25f)),
        // Two falling notes.
        [Lose] = new(new Tone(Waveform.Saw, 392, 370, 0.22f, 0.25f),
                     new Tone(Waveform.Saw, 311, 262, 0.4f, 0.25f, Delay: 0.22f, Release: 0.2f)),
        [Click] = new(new Tone(Waveform.Sine, 1400, 1100, 0.035f, 0.3f, Attack: 0.002f, Release: 0.025f)),
    };

    /// <summary>Defines every sound in <paramref name="world"/>'s audio and applies the player's volume and mute.</summary>
    public static void Install(World world)
    {
        foreach (var (name, recipe) in Recipes)
            if (!world.Audio.IsDefined(name)) world.Audio.Define(name, recipe);
        SoundSettings.Apply(world);
    }
}
