namespace Zelquin.Engine.Platform;

/// <summary>Plays the game's short sound effects by name; the host decides whether anything is heard.</summary>
public interface ISoundEffects
{
    void Play(string effect);
}

/// <summary>No sound at all: headless runs, tests and machines without a sound device.</summary>
public sealed class SilentSoundEffects : ISoundEffects
{
    public void Play(string effect)
    {
    }
}
