namespace Zelquin.Game.Menu;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Scenes;

/// <summary>The answers of the rate dialog, numbered as the dialog reports them.</summary>
public enum RateAnswer
{
    Rated = 0,
    RemindLater = 1,
    Declined = 2,
}

/// <summary>
/// Asks the player, every tenth run, to review the game in the app store, until the player has rated it or said no.
/// Nothing is asked while the machine is offline.
/// </summary>
public sealed class RatePopUpAndroid : Singleton<RatePopUpAndroid>
{
    public void RequestStoreReview()
    {
        World.Trace.Record("ratePrompt", "action", "request");
        if (World.Platform.Network.Reachability == NetworkReachability.NotReachable || World.Store.GetInt(Keys.AndriodRated) != 0)
        {
            return;
        }

        var ids = World.Platform.Identifiers;
        var name = ids.ProductName;
        RateDialog.Show(
            World,
            "Rate " + name,
            "If you enjoy playing " + name + ", please take a moment to review it. It wont take more than a minute. Thanks",
            "Rate",
            "Later",
            "No, thanks",
            ids.StorePage);
    }

    /// <summary>The dialog's answer: rating or declining ends the asking for good; "Later" asks again in ten runs.</summary>
    public void OnRateUSPopupComplete(RateAnswer answer)
    {
        World.Trace.Record("ratePrompt", "action", answer switch
        {
            RateAnswer.Rated => "rated",
            RateAnswer.Declined => "declined",
            _ => "later",
        });
        if (answer is RateAnswer.Rated or RateAnswer.Declined)
        {
            World.Store.SetInt(Keys.AndriodRated, 1);
        }
    }

    protected override void OnEnabled() => RateDialog.OnComplete += OnRateUSPopupComplete;

    protected override void OnDisabled() => RateDialog.OnComplete -= OnRateUSPopupComplete;
}

/// <summary>
/// The rate dialog: a title, a message and three answers. "Rate" opens the store page in the browser; whichever
/// answer is chosen is reported through <see cref="OnComplete"/> and the dialog closes.
/// </summary>
public static class RateDialog
{
    /// <summary>The dialog's completion, for the current world.</summary>
    public static event Action<RateAnswer>? OnComplete
    {
        add => Events.Completed += value;
        remove => Events.Completed -= value;
    }

    private static RateDialogEvents Events =>
        (World.Current ?? throw new InvalidOperationException("No world is running.")).Registry.Get<RateDialogEvents>();

    public static MenuWindow Show(World world, string title, string message, string rateLabel, string laterLabel, string declineLabel, string storeLink)
    {
        var window = MenuWindow.Open(world, "RateDialog", title, new System.Numerics.Vector2(940, 1100), closeButton: false);
        // Escape puts the question off, as "Later" does.
        window.OnBack = () => Answer(world, window, RateAnswer.RemindLater);
        world.Build(() =>
        {
            window.AddText("RateMessage", MenuWindow.Wrap(message, 32), 46, 185, 270);
            for (var i = 0; i < 5; i++)
            {
                var star = Widgets.CreateImage(window.Panel!.Transform, "RateStar" + i, Sprite.Star, Palette.Gold, AnchorPreset.Center, new System.Numerics.Vector2(96, 96), new System.Numerics.Vector2((i - 2) * 110, 20), false);
                star.Shadow = true;
            }

            window.AddButton("RateButton", rateLabel, MenuWindow.ButtonGreen, -130, () =>
            {
                Links.Open(world, storeLink);
                Answer(world, window, RateAnswer.Rated);
            });
            window.AddButton("LaterButton", laterLabel, MenuWindow.ButtonBlue, -290, () => Answer(world, window, RateAnswer.RemindLater));
            window.AddButton("NoThanksButton", declineLabel, MenuWindow.ButtonGrey, -430, () => Answer(world, window, RateAnswer.Declined), 520, 120);
        });
        world.Trace.Record("ratePrompt", "action", "shown");
        return window;
    }

    private static void Answer(World world, MenuWindow window, RateAnswer answer)
    {
        if (window.IsClosing)
        {
            return;
        }

        window.Close();
        world.Registry.Get<RateDialogEvents>().Raise(answer);
    }

    private sealed class RateDialogEvents
    {
        public event Action<RateAnswer>? Completed;

        public void Raise(RateAnswer answer) => Completed?.Invoke(answer);
    }
}
