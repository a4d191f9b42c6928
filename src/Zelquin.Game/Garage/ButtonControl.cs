namespace Zelquin.Game.Garage;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Tweens;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;

/// <summary>
/// One character's button in the garage: its picture (first child) or its locked picture (second child), the
/// selected or unselected background, the flash of the roll and the flash of an unlock. Painting a selected
/// button puts its character on the player and in the preview.
/// </summary>
public sealed class ButtonControl : Component
{
    /// <summary>The id of the looping unlock flash; repainting any unlocked button stops it.</summary>
    public const string UnlockFlashId = "playLockAnimationSeq";

    public int CharId;
    public Sprite selectedBG = Sprite.RoundedRect(44);
    public Sprite UnSelectedBG = Sprite.RoundedRect(44);
    public Color selectedColor = Color.FromHex("#FFC93C");
    public Color UnselectedColor = Color.FromHex("#4C5FD7");
    public Color SelectionAnimationColor = Color.FromHex("#FF5CA8");
    public SceneObject? VideoAndInstaDisplay;
    public bool isInstaButton;
    public bool isUnlocked;
    public bool isSelected;
    public float savedScale = 1f;
    public SubGarageControl? SGC;
    public SceneObject? UnlockedModel;
    public SceneObject? LockedModel;

    private Image? Background => GetComponent<Image>();

    protected override void OnCreate() => TakeModels();

    protected override void OnEnabled()
    {
        savedScale = Transform.LocalScale.X;
        var button = GetComponent<Button>();
        if (button is not null)
        {
            button.OnClick += OnButtonPressed;
            button.OnPointerDown += OnPointerDown;
            button.OnPointerUp += OnPointerUp;
        }
    }

    protected override void OnDisabled()
    {
        Transform.LocalScale = new Vector3(savedScale);
        var button = GetComponent<Button>();
        if (button is not null)
        {
            button.OnClick -= OnButtonPressed;
            button.OnPointerDown -= OnPointerDown;
            button.OnPointerUp -= OnPointerUp;
        }
    }

    /// <summary>A press: select an unlocked character, or try the profile page for its locked character; other locked ones do nothing.</summary>
    public void OnButtonPressed()
    {
        if (isUnlocked)
        {
            Haptics.Tap(World, HapticKind.Light);
            if (!isSelected)
            {
                SGC?.UnlockChar(CharId, false);
            }
        }
        else if (isInstaButton)
        {
            SGC?.UnlockChar(CharId, true);
        }
    }

    public void OnPointerDown() => Transform.LocalScale = new Vector3(savedScale * 0.95f);

    public void OnPointerUp() => Transform.LocalScale = new Vector3(savedScale);

    /// <summary>Paints the button from its flags; a selected one also switches the player's model and the preview.</summary>
    public void RepresentButton()
    {
        TakeModels();
        var background = Background;
        if (isUnlocked)
        {
            TweenManager.For(World).Kill(UnlockFlashId);
            UnlockedModel?.SetActive(true);
            LockedModel?.SetActive(false);
            if (isSelected)
            {
                if (background is not null)
                {
                    background.Sprite = selectedBG;
                    background.Color = selectedColor;
                }

                World.FindWithTag("Player")?.GetComponent<CharChanger>()?.ChangeChar();
                SGC?.Garage?.CharDisplayPanel?.ChangeModel();
            }
            else if (background is not null)
            {
                background.Sprite = UnSelectedBG;
                background.Color = UnselectedColor;
            }
        }
        else
        {
            UnlockedModel?.SetActive(false);
            LockedModel?.SetActive(true);
        }

        if (isInstaButton)
        {
            VideoAndInstaDisplay?.SetActive(!isUnlocked);
        }
    }

    /// <summary>The roll's flash: a pulse, the flash colour and a slightly larger button, easing back in 0.2 s.</summary>
    public void PlaySlectionAnimation()
    {
        Haptics.Tap(World, HapticKind.Light);
        Transform.LocalScale = new Vector3(savedScale * 1.05f);
        Tween.Scale(Transform, savedScale, 0.2f);
        if (Background is { } background)
        {
            background.Color = SelectionAnimationColor;
            Tween.Tint(background, UnselectedColor, 0.2f);
        }
    }

    /// <summary>The unlock's flash: a medium pulse and four blinks between the flash colour and the selected colour.</summary>
    public void PlayUnlockAnimation()
    {
        Haptics.Tap(World, HapticKind.Medium);
        if (Background is not { } background)
        {
            return;
        }

        Tween.Sequence()
            .Append(Tween.Tint(background, SelectionAnimationColor, 0.2f))
            .Append(Tween.Tint(background, selectedColor, 0.2f))
            .SetLoops(4, LoopType.Restart)
            .SetId(UnlockFlashId);
    }

    private void TakeModels()
    {
        var children = Transform.Children;
        UnlockedModel = children.Count > 0 ? children[0].Owner : null;
        LockedModel = children.Count > 1 ? children[1].Owner : null;
    }
}
