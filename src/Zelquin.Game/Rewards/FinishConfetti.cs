namespace Zelquin.Game.Rewards;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;
using Zelquin.Game.Scenes;

/// <summary>
/// The finish line's celebration: as the runner crosses it, confetti in the level theme's colours bursts from both
/// finish posts and the chest ahead glints. Every hazard lies behind by then, and the confetti is gone within about
/// half a second.
/// </summary>
public sealed class FinishConfetti : Component
{
    /// <summary>One system per colour and side, all played together.</summary>
    public ParticleSystem[] bursts = [];

    public Glint? glint;

    private bool wasOver;

    /// <summary>
    /// The finish's confetti, the chest's glint and the sparkle of its coins, in the colours of the stored level's
    /// theme.
    /// </summary>
    public static FinishConfetti Create(World world, SceneObject finish, SceneObject chest, float waterLevel)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(finish);
        ArgumentNullException.ThrowIfNull(chest);
        var theme = Themes.All[CrashFlash.ThemeIndex(world)];
        Color[] colors = [theme.Trail, theme.Bar, theme.Particles, Palette.Gold, Color.White];
        var confetti = finish.AddComponent<FinishConfetti>();
        var bursts = new List<ParticleSystem>();
        foreach (var side in new[] { -1f, 1f })
        {
            for (var k = 0; k < colors.Length; k++)
            {
                var part = world.CreateObject("Finish Confetti", finish.Transform);
                part.Transform.LocalPosition = new Vector3(side * 0.5f, 0.62f, 0);
                var particles = part.AddComponent<ParticleSystem>();
                particles.Seed = 0xC0F + k * 31 + (side < 0 ? 0 : 977);
                particles.Burst = 12;
                particles.Rate = 0f;
                particles.Lifetime = 0.55f;
                particles.Speed = 3.6f;
                particles.SpeedRandomness = 0.55f;
                particles.Size = 0.1f;
                particles.EndSize = 0.05f;
                particles.Gravity = 6f;
                particles.Spread = 30f;
                particles.Direction = new Vector3(-side * 0.35f, 1f, 0.3f);
                particles.StartColor = colors[k];
                particles.MaxParticles = 16;
                bursts.Add(particles);
            }
        }

        confetti.bursts = bursts.ToArray();
        var control = chest.GetComponentInChildren<ChestControl>();
        if (control is not null)
        {
            // On the lid's front corner, in the chest body's own (unscaled) units: clear of the hero, who stops
            // in front of the chest.
            confetti.glint = Glint.Create(world, control.Transform, new Vector3(0.3f, 0.46f, 0.2f), Color.FromHex("#FFF6C8"));
            CoinSparkle.Create(world, control, confetti.glint, theme.Particles, waterLevel);
        }

        return confetti;
    }

    protected override void OnAfterFrame()
    {
        var over = RunState.Of(World).levelOver;
        if (over && !wasOver)
        {
            foreach (var burst in bursts)
            {
                burst.Play();
            }

            glint?.Flare();
        }

        wasOver = over;
    }
}
