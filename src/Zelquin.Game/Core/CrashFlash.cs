namespace Zelquin.Game.Core;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Engine.Ui;
using Zelquin.Game.Scenes;

/// <summary>
/// What a crash looks like beyond the debris: a quick flash over the picture, a pop of sparks in the hero's colour
/// and a star of light where it broke, and a shake of the camera. The calm camera keeps the picture still: no shake
/// and no flash, only the sparks and the star. It watches the run and changes nothing of it; it is over in about a third of a second, long before
/// the level-end panel comes.
/// </summary>
public sealed class CrashFlash : Component
{
    public PathFollower? runner;
    public CameraFollow? cameraFollow;

    /// <summary>The full-screen image that flashes; its component is switched off between crashes.</summary>
    public Image? flash;

    public ParticleSystem? sparks;

    /// <summary>A star of light where the hero breaks.</summary>
    public Glint? pop;

    /// <summary>The debris material, whose colour the sparks take.</summary>
    public Material? debrisMaterial;

    /// <summary>The flash's opacity at its brightest, at the moment of the crash.</summary>
    public float flashAlpha = 0.5f;

    public float flashSeconds = 0.28f;
    public float shakeSeconds = 0.35f;
    public float shakeAmplitude = 0.12f;

    private bool wasOver;
    private float flashLeft;

    /// <summary>The crash effects of a level: the flash on its canvas, the sparks and the star under the scene's root.</summary>
    public static CrashFlash Create(World world, Transform canvas, PathFollower runner, CameraFollow camera, Material? debris)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(runner);
        var image = Widgets.CreateImage(canvas, "CrashFlash", Sprite.Rect, Color.White.WithAlpha(0f), AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, false);
        image.Enabled = false;
        var effect = image.SceneObject.AddComponent<CrashFlash>();
        effect.flash = image;
        effect.runner = runner;
        effect.cameraFollow = camera;
        effect.debrisMaterial = debris;

        var sparks = world.CreateObject("Crash Sparks").AddComponent<ParticleSystem>();
        sparks.Seed = 0x3A11;
        sparks.Burst = 32;
        sparks.Rate = 0f;
        sparks.Lifetime = 0.32f;
        sparks.Speed = 4f;
        sparks.SpeedRandomness = 0.6f;
        sparks.Size = 0.22f;
        sparks.EndSize = 0f;
        sparks.Gravity = 4f;
        sparks.Spread = 180f;
        effect.sparks = sparks;
        effect.pop = Glint.Create(world, null, Vector3.Zero, Color.White);
        effect.pop.seconds = 0.26f;
        effect.pop.size = 1f;
        effect.pop.standOut = 0.3f;
        return effect;
    }

    protected override void OnCreate()
    {
        var theme = Themes.All[ThemeIndex(World)];
        if (flash is not null)
        {
            // A warm white, touched with the theme's own light colour.
            flash.Color = Color.Lerp(Color.White, theme.Particles, 0.35f).WithAlpha(0f);
        }
    }

    protected override void OnAfterFrame()
    {
        var over = RunState.Of(World).GameOver;
        var crashed = over && !wasOver;
        wasOver = over;
        if (crashed && runner is { } hero)
        {
            // The crash's own frame shows the flash at its brightest.
            Crash(hero.Transform.Position);
            return;
        }

        if (flashLeft <= 0f || flash is null)
        {
            return;
        }

        flashLeft = MathF.Max(0f, flashLeft - World.Time.DeltaTime);
        var t = flashLeft / flashSeconds;
        flash.Color = flash.Color.WithAlpha(flashAlpha * t * t);
        if (flashLeft <= 0f)
        {
            flash.Enabled = false;
        }
    }

    private void Crash(Vector3 at)
    {
        if (flash is not null && !PlaySettings.CalmCamera(World))
        {
            flash.Enabled = true;
            flash.Color = flash.Color.WithAlpha(flashAlpha);
            flashLeft = flashSeconds;
        }

        cameraFollow?.Shake(shakeSeconds, shakeAmplitude);
        pop?.FlareAt(at);
        if (sparks is not null)
        {
            sparks.Transform.Position = at;
            sparks.StartColor = Color.Lerp(debrisMaterial?.Color ?? Color.White, Color.White, 0.6f);
            sparks.Play();
        }
    }

    /// <summary>The level's colour theme, as the level manager picks it: (level − 1) mod the number of themes.</summary>
    internal static int ThemeIndex(World world)
    {
        var n = Themes.All.Length;
        var k = (world.Store.GetInt(Keys.CurrentLevel) - 1) % n;
        return k < 0 ? k + n : k;
    }
}
