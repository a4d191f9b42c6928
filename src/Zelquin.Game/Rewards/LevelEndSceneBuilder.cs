namespace Zelquin.Game.Rewards;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;

/// <summary>
/// Builds the level-end panel: its offers, the continue ring and the coin counter of the top bar.
/// </summary>
public static class LevelEndSceneBuilder
{
    private static readonly Color PanelInk = new(0.08f, 0.1f, 0.24f, 0.62f);
    private static readonly Color RingBack = new(0.1f, 0.12f, 0.26f, 0.45f);
    private static readonly Color TitleGold = Color.FromHex("#FFE066");
    private static readonly Color OfferDim = new(0.03f, 0.04f, 0.12f, 0.55f);
    private static readonly Color OfferBack = new(0.1f, 0.12f, 0.28f, 0.94f);

    // After the finish the camera brings the open chest to the middle of the screen (FinishView) and rolls about it:
    // the band from the coin box down to the claims is left to the chest and its coins, and the claims sit below it.
    internal static readonly Vector2 OfferPlace = new(0, -400);
    internal static readonly Vector2 ClaimAlonePlace = new(0, -390);
    internal static readonly Vector2 ClaimUnderOfferPlace = new(0, -590);

    /// <summary>The level-end panel and its controller.</summary>
    public static void BuildLevelEndPanel(CanvasSceneBuilder.CanvasParts parts)
    {
        var (topCoin, topDisplay) = BuildCoinCounter(parts.TopPanel);

        // Tapping anywhere restarts once the prompt is up, and the scene dims behind the continue offer so the offer
        // is the one thing to look at while its ring runs. Both cover the whole screen, also where a wide screen keeps
        // the panel to a column, so they lie on the canvas just under the panel; the panel shows and hides them.
        var restart = Widgets.CreatePanel(parts.Canvas.Transform, "RestartButton", AnchorPreset.Stretch, Vector2.Zero).SceneObject.AddComponent<Button>();
        restart.PressedScale = 1f;
        restart.SceneObject.SetActive(false);
        var dim = Widgets.CreateImage(parts.Canvas.Transform, "ContinueDim", Sprite.Rect, OfferDim, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        dim.SceneObject.SetActive(false);

        var rect = Widgets.CreatePanel(parts.Canvas.Transform, "GameOverPanel", AnchorPreset.Stretch, Vector2.Zero);
        var panel = rect.SceneObject;
        var control = panel.AddComponent<GameOverPanelControl>();
        restart.OnClick += control.OnRestartButtonPressed;
        control.RestartButton = restart;
        control.ContinueDim = dim;
        parts.Control.GameOverPanel = control;
        control.TopPanelCoin = topCoin;
        control.TopCoinDisplay = topDisplay;


        var top = Widgets.CreatePanel(panel.Transform, "TopPanel", AnchorPreset.TopStretch, new Vector2(0, 700));
        control.TopPanel = top;
        var title = Widgets.CreateText(top.Transform, "TopTitle", "LEVEL COMPLETED!", 92, AnchorPreset.Top, new Vector2(1020, 150), new Vector2(0, -330));
        title.ShrinkToFit = true;
        title.Color = TitleGold.WithAlpha(0f);
        title.OutlineThickness = 0.09f;
        control.TopTitle = title;

        var box = Widgets.CreateImage(panel.Transform, "coinPanel", Sprite.RoundedRect(70), PanelInk, AnchorPreset.Center, new Vector2(500, 180), new Vector2(0, 330), false);
        box.OutlineWidth = 6;
        box.OutlineColor = Color.White.WithAlpha(0.85f);
        box.Transform.LocalScale = Vector3.Zero;
        var boxCoin = Widgets.CreateImage(box.Transform, "coinPanelCoin", Sprite.Coin, Color.White, AnchorPreset.Left, new Vector2(150, 150), new Vector2(34, 6), false);
        boxCoin.Shadow = true;
        var boxText = Widgets.CreateText(box.Transform, "coinPanelText", "+0", 112, AnchorPreset.Right, new Vector2(300, 160), new Vector2(-24, 0));
        boxText.ShrinkToFit = true;
        var boxDisplay = box.SceneObject.AddComponent<CashDisplay>();
        boxDisplay.NotTopCoin = true;
        boxDisplay.cashText = boxText;
        control.coinPanel = box.SceneObject;

        control.Claim5XButton = OfferButton(panel.Transform, "Claim5XButton", "CLAIM x5", SceneKit.ButtonOrange);
        control.Claim5XButton.OnClick += () => control.OnClaim3X_5XButtonPressed(5);
        control.Claim3XButton = OfferButton(panel.Transform, "Claim3XButton", "CLAIM x3", SceneKit.ButtonGreen);
        control.Claim3XButton.OnClick += () => control.OnClaim3X_5XButtonPressed(3);

        var claim = Widgets.CreateButton(panel.Transform, "ClaimButton", "CLAIM", Sprite.Pill, SceneKit.ButtonBlue, new Vector2(460, 160), AnchorPreset.Center, ClaimAlonePlace);
        claim.OnClick += control.OnClaimButtonPressed;
        claim.Transform.LocalScale = Vector3.Zero;
        claim.SceneObject.SetActive(false);
        control.ClaimButton = claim;

        var tap = Widgets.CreateText(panel.Transform, "TapText", "TAP TO CONTINUE", 78, AnchorPreset.Center, new Vector2(960, 130), new Vector2(0, -560));
        tap.Color = Color.White.WithAlpha(0f);
        control.TapText = tap;

        BuildContinuePanel(panel.Transform, control);

        var noThanks = Widgets.CreateButton(panel.Transform, "NoThanksButton", "NO THANKS", Sprite.Pill, new Color(0.45f, 0.48f, 0.62f), new Vector2(400, 120), AnchorPreset.Center, new Vector2(0, -430));
        noThanks.Transform.LocalScale = Vector3.Zero;
        noThanks.SceneObject.SetActive(false);
        noThanks.OnClick += control.OnNoThanksButtonPressed;
        control.NoThanksButton = noThanks;

        control.CoinPrefab = CoinTemplate();
        control.CoinPopUpPanel = CoinPopUpTemplate();
    }

    /// <summary>The top bar's coin balance at its top left: a coin icon over a dark pill and the balance label.</summary>
    private static (SceneObject Coin, SceneObject Display) BuildCoinCounter(RectTransform topBar)
    {
        var pill = Widgets.CreateImage(topBar.Transform, "CoinBar", Sprite.Pill, SceneKit.BarBack, AnchorPreset.TopLeft, new Vector2(360, 90), new Vector2(92, -82), false);
        pill.OutlineWidth = 4;
        pill.OutlineColor = Color.White.WithAlpha(0.25f);
        var coin = Widgets.CreateImage(topBar.Transform, "TopPanelCoin", Sprite.Coin, Color.White, AnchorPreset.TopLeft, new Vector2(124, 124), Vector2.Zero, false);
        coin.Shadow = true;

        // The flight aims at the icon's pivot: put it in the middle of the icon.
        var coinRect = coin.GetComponent<RectTransform>()!;
        coinRect.Pivot = new Vector2(0.5f, 0.5f);
        coinRect.AnchoredPosition = new Vector2(104, -127);
        var label = Widgets.CreateText(topBar.Transform, "TopCoinDisplay", "0", 66, AnchorPreset.TopLeft, new Vector2(270, 90), new Vector2(180, -82), TextAlignment.Left);
        label.ShrinkToFit = true;
        var display = label.SceneObject.AddComponent<CashDisplay>();
        display.cashText = label;
        return (coin.SceneObject, label.SceneObject);
    }

    /// <summary>A multiplied claim: a long button with a video icon that pulses once it has grown in.</summary>
    private static Button OfferButton(Transform parent, string name, string label, Color color)
    {
        var button = Widgets.CreateButton(parent, name, label, Sprite.Pill, color, new Vector2(640, 180), AnchorPreset.Center, OfferPlace, Sprite.VideoCamera);
        button.Transform.LocalScale = Vector3.Zero;
        var pulse = button.SceneObject.AddComponent<PoseAnimator>();
        pulse.AddState("Pulse", new PoseClip(
            new PoseKey(0f, Vector3.Zero, Vector3.Zero, Vector3.One),
            new PoseKey(0.45f, Vector3.Zero, Vector3.Zero, new Vector3(1.07f)),
            new PoseKey(0.9f, Vector3.Zero, Vector3.Zero, Vector3.One))
        {
            Loop = true,
            AnimatesScale = true,
        });
        pulse.DefaultState = "Pulse";
        pulse.Enabled = false;
        button.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>The continue offer's box: a ring that fills over the countdown with a marker going round, and its button.</summary>
    private static void BuildContinuePanel(Transform parent, GameOverPanelControl control)
    {
        var box = Widgets.CreatePanel(parent, "ContinuePanel", AnchorPreset.Center, new Vector2(620, 760), new Vector2(0, 120));
        box.Transform.LocalScale = Vector3.Zero;
        control.ContinuePanel = box.SceneObject;

        // A backing from the title down past NO THANKS: the road and its hazards never run through the ring or under
        // the buttons, and a tap on it goes nowhere.
        var back = Widgets.CreateImage(box.Transform, "ContinueBack", Sprite.RoundedRect(70), OfferBack, AnchorPreset.Center, new Vector2(740, 1036), new Vector2(0, -122));
        back.OutlineWidth = 6;
        back.OutlineColor = Color.White.WithAlpha(0.85f);
        back.Shadow = true;
        Widgets.CreateText(box.Transform, "ContinueTitle", "CONTINUE?", 88, AnchorPreset.Top, new Vector2(620, 120), Vector2.Zero);
        Widgets.CreateImage(box.Transform, "ContinueRing", Sprite.Ring(0.18f), RingBack, AnchorPreset.Center, new Vector2(380, 380), new Vector2(0, 40), false);
        var fill = Widgets.CreateImage(box.Transform, "ContinueFillCircle", Sprite.Ring(0.18f), SceneKit.ButtonGreen, AnchorPreset.Center, new Vector2(380, 380), new Vector2(0, 40), false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        control.ContinueFillCircle = fill;
        var marker = Widgets.CreatePanel(box.Transform, "ContinueChar", AnchorPreset.Center, new Vector2(380, 380), new Vector2(0, 40));
        var dot = Widgets.CreateImage(marker.Transform, "ContinueCharDot", Sprite.Circle, Color.White, AnchorPreset.Top, new Vector2(58, 58), new Vector2(0, 5), false);
        dot.OutlineWidth = 5;
        dot.OutlineColor = Widgets.Ink;
        control.ContinueChar = marker.SceneObject;
        var seconds = Widgets.CreateText(box.Transform, "ContinueSeconds", "5", 170, AnchorPreset.Center, new Vector2(240, 200), new Vector2(0, 40));
        seconds.OutlineThickness = 0.09f;
        control.ContinueSeconds = seconds;
        var button = Widgets.CreateButton(box.Transform, "ContinueButton", "CONTINUE", Sprite.Pill, SceneKit.ButtonGreen, new Vector2(560, 170), AnchorPreset.Bottom, Vector2.Zero, Sprite.VideoCamera);
        button.OnClick += control.OnContinueButtonPressed;
    }

    /// <summary>One coin of a coin flight, for the level-end panel and the garage.</summary>
    internal static ObjectTemplate CoinTemplate() => new("CoinPrefab", coin =>
    {
        var coinRect = coin.AddComponent<RectTransform>();
        Widgets.Place(coinRect, AnchorPreset.Center, new Vector2(100, 100));
        var image = coin.AddComponent<Image>();
        image.Sprite = Sprite.Coin;
        image.RaycastTarget = false;
        image.Shadow = true;
    });

    /// <summary>The "+100" pop-up that rises where coins are paid, for the level-end panel and the garage.</summary>
    internal static ObjectTemplate CoinPopUpTemplate() => new("CoinPopUpPanel", popUp =>
    {
        var popUpRect = popUp.AddComponent<RectTransform>();
        Widgets.Place(popUpRect, AnchorPreset.Center, new Vector2(300, 120));
        var back = Widgets.CreateImage(popUp.Transform, "CoinPopUpBack", Sprite.Pill, PanelInk, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, false);
        back.OutlineWidth = 4;
        back.OutlineColor = Color.White.WithAlpha(0.8f);
        Widgets.CreateImage(popUp.Transform, "CoinPopUpCoin", Sprite.Coin, Color.White, AnchorPreset.Left, new Vector2(96, 96), new Vector2(14, 0), false);
        Widgets.CreateText(popUp.Transform, "CoinPopUpText", "+100", 72, AnchorPreset.Right, new Vector2(180, 110), new Vector2(-18, 0));
    });
}
