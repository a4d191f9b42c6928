namespace Zelquin.Audio;

using Zelquin.Engine.Platform;

/// <summary>
/// The sound effects of a run, bound to the platform once at start: silent until the window has opened the sound
/// device and hands it over, and silent again once the window lets it go. Headless runs never give it one.
/// </summary>
internal sealed class SoundOutput : ISoundEffects
{
    private ISoundEffects? device;

    /// <summary>Plays through <paramref name="effects"/> from now on; null goes back to silence.</summary>
    public void Use(ISoundEffects? effects) => device = effects;

    /// <summary>True while the window keeps the game quiet (minimised, or a run paused): effects asked for are dropped.</summary>
    public bool Muted { get; set; }

    public void Play(string effect)
    {
        if (!Muted)
        {
            device?.Play(effect);
        }
    }
}
