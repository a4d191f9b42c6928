namespace Zelquin.Game.Rewards;

using System.Globalization;
using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Tweens;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.World;

/// <summary>
/// The coin burst of a reward: twelve coins spring out of the box showing the award, scatter into the four
/// quadrants in turn, and are cut out of their scatter one after another to fly to the top bar's coin icon, each
/// landing ticking the balance. The level-end panel and the garage run it; every created object goes under the
/// owner's transform, and all of it runs on scaled time.
/// </summary>
public static class CoinFlight
{
    public const int CoinCount = 12;

    /// <summary>The depth of every position of a flying coin.</summary>
    public const float zValue = -5f;

    /// <summary>The scatter of coin i carries this id followed by i; ids are shared by every burst of the game.</summary>
    public const string SequenceId = "PopUpSeq";

    private static readonly string[] Ids = MakeIds();

    /// <summary>The id of the scatter sequence of coin <paramref name="number"/>.</summary>
    public static string IdFor(int number) =>
        number >= 0 && number < Ids.Length ? Ids[number] : SequenceId + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>When coin <paramref name="number"/> is let go, in seconds after the burst starts.</summary>
    public static float ReleaseDelay(int number) => number * 0.05f;

    /// <summary>When the burst is over and whatever follows it may run: the last release plus 0.7 s (1.25 s).</summary>
    public static float BurstLength => ReleaseDelay(CoinCount - 1) + 0.7f;

    /// <summary>
    /// Runs one burst from <paramref name="from"/> to <paramref name="to"/>, ticking the <see cref="CashDisplay"/> on
    /// <paramref name="coinDisplay"/>; the delayed cuts are routines of <paramref name="owner"/>.
    /// </summary>
    public static void SpawnCoin(Component owner, ObjectTemplate coinPrefab, SceneObject from, SceneObject to, SceneObject coinDisplay)
    {
        var world = owner.World;
        Haptics.Tap(world, HapticKind.Light);
        var random = world.Random;
        var origin = UiPosition(from);
        var evenUp = true;
        var oddUp = true;
        for (var i = 0; i < CoinCount; i++)
        {
            var delay = ReleaseDelay(i);
            float dx;
            float dy;
            if (i % 2 == 0)
            {
                dx = random.Range(0.5f, 1.5f);
                dy = evenUp ? random.Range(0.5f, 1.5f) : random.Range(-1.5f, -0.5f);
                evenUp = !evenUp;
            }
            else
            {
                dx = random.Range(-1.5f, -0.5f);
                dy = oddUp ? random.Range(0.5f, 1.5f) : random.Range(-1.5f, -0.5f);
                oddUp = !oddUp;
            }

            var newCoin = world.Instantiate(coinPrefab, owner.Transform);
            newCoin.Transform.LocalScale = Vector3.Zero;
            newCoin.Transform.Position = new Vector3(origin.X, origin.Y, zValue);
            var flight = new FlyingCoin(newCoin, to, coinDisplay, owner);
            Tween.Sequence()
                .Append(Tween.Scale(newCoin.Transform, 1f, 0.25f).SetEase(Ease.OutBack))
                .Join(Tween.Move(newCoin.Transform, new Vector3(origin.X + dx, origin.Y + dy, zValue), 1f).SetEase(Ease.OutQuint))
                .SetId(IdFor(i))
                .OnKill(flight.Fly);
            owner.StartRoutine(KillAnimOnDelay(world, i, delay + 0.25f));
        }
    }

    /// <summary>Waits <paramref name="secondsToWait"/> of game time, then cuts every scatter with coin number <paramref name="number"/>'s id short.</summary>
    public static IEnumerator<Wait> KillAnimOnDelay(World world, int number, float secondsToWait)
    {
        yield return Wait.Seconds(secondsToWait);
        TweenManager.For(world).Kill(IdFor(number));
    }

    /// <summary>Pops a small panel up at <paramref name="from"/>, holds it and fades it out; its image fading out removes it.</summary>
    public static SceneObject SpawnCoinPopUpPanel(Component owner, ObjectTemplate popUp, SceneObject from, float scale = 1f, float rise = 0f)
    {
        var world = owner.World;
        Haptics.Tap(world, HapticKind.Light);
        var at = UiPosition(from);
        var panel = world.Instantiate(popUp, owner.Transform);
        panel.Transform.LocalScale = Vector3.Zero;
        panel.Transform.Position = new Vector3(at.X, at.Y, from.Transform.Position.Z);
        Tween.Scale(panel.Transform, scale, 0.25f).SetEase(Ease.OutBack).OnComplete(() => FadeOut(panel));
        if (rise != 0f)
        {
            Tween.Move(panel.Transform, new Vector3(at.X, at.Y + rise, from.Transform.Position.Z), 1f);
        }

        return panel;
    }

    /// <summary>Where an object stands in the UI world: a widget's pivot after laying it out, else its transform.</summary>
    public static Vector2 UiPosition(SceneObject obj)
    {
        if (obj.GetComponent<RectTransform>() is { } rect && UnderCanvas(rect.Transform))
        {
            return rect.WorldPosition;
        }

        var position = obj.Transform.Position;
        return new Vector2(position.X, position.Y);
    }

    private static bool UnderCanvas(Transform transform)
    {
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    private static void FadeOut(SceneObject panel)
    {
        foreach (var child in panel.Transform.Children)
        {
            var obj = child.Owner;
            if (obj.GetComponent<Text>() is { } label)
            {
                Tween.Fade(label, 0f, 0.25f).SetDelay(0.5f);
            }

            if (obj.GetComponent<Image>() is { } image)
            {
                Tween.Fade(image, 0f, 0.25f).SetDelay(0.5f).OnComplete(() => panel.World.Destroy(panel));
            }
        }
    }

    private static string[] MakeIds()
    {
        var ids = new string[CoinCount];
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = SequenceId + i.ToString(CultureInfo.InvariantCulture);
        }

        return ids;
    }

    /// <summary>One coin of a burst, as its callbacks see it: when its scatter is cut short it flies to the target.</summary>
    private sealed class FlyingCoin(SceneObject newCoin, SceneObject to, SceneObject coinDisplay, Component owner)
    {
        public void Fly()
        {
            if (newCoin.IsDestroyed || owner.IsDestroyed)
            {
                return;
            }

            var world = newCoin.World;
            var target = UiPosition(to);
            var seconds = world.Random.Range(0.25f, 0.35f);
            Tween.Move(newCoin.Transform, new Vector3(target.X, target.Y, zValue), seconds).OnComplete(Land);
        }

        private void Land()
        {
            var world = newCoin.World;
            Haptics.Tap(world, HapticKind.Selection);
            GameSounds.Play(world, SoundEffect.Coin);
            if (!owner.IsDestroyed && coinDisplay.GetComponent<CashDisplay>() is { } display)
            {
                owner.StartRoutine(display.ScoreAnimation(0.6f));
            }

            world.Destroy(newCoin);
        }
    }
}
