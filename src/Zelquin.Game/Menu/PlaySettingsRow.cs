namespace Zelquin.Game.Menu;

using Zelquin.Engine.Core;
using Zelquin.Engine.Tweens;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;

/// <summary>
/// The two play-for-everyone switches at the foot of the home panel's settings row: the hold-free control mode and
/// the calm camera. They unfold and fold with the row (following its <see cref="HomePanelControl.SettingButtonOpen"/>),
/// and each shows its state by its colour and by its label: green with "ON" when the setting is on.
/// </summary>
public sealed class PlaySettingsRow : Component
{
    public HomePanelControl? Home;
    public Image? ToggleControlButton;
    public Image? CalmCameraButton;
    public Text? ToggleControlLabel;
    public Text? CalmCameraLabel;
    public Color OnColor = Color.FromHex("#35C46A");
    public Color OffColor = Color.FromHex("#3D8BFF");

    private bool unfolded;

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame()
    {
        var open = Home?.SettingButtonOpen ?? false;
        if (open == unfolded)
        {
            return;
        }

        unfolded = open;
        Refresh();
        // After the row's own four switches when it opens, before them when it closes.
        Pop(ToggleControlButton, open ? 1f : 0f, open ? 0.2f : 0.05f, open ? Ease.OutBack : Ease.InBack);
        Pop(CalmCameraButton, open ? 1f : 0f, open ? 0.25f : 0f, open ? Ease.OutBack : Ease.InBack);
    }

    public void OnToggleControlButtonPressed()
    {
        PlaySettings.Flip(World, PlaySettings.ToggleControlKey);
        Refresh();
    }

    public void OnCalmCameraButtonPressed()
    {
        PlaySettings.Flip(World, PlaySettings.CalmCameraKey);
        Refresh();
    }

    /// <summary>Shows each switch's state as the save (or the command line) has it.</summary>
    public void Refresh()
    {
        Show(ToggleControlButton, ToggleControlLabel, "TAP MODE", PlaySettings.ToggleControl(World));
        Show(CalmCameraButton, CalmCameraLabel, "CALM CAMERA", PlaySettings.CalmCamera(World));
    }

    private void Show(Image? button, Text? label, string name, bool on)
    {
        if (button is not null)
        {
            button.Color = (on ? OnColor : OffColor).WithAlpha(button.Color.A);
        }

        if (label is not null)
        {
            label.Value = name + (on ? ": ON" : ": OFF");
        }
    }

    private static void Pop(Image? image, float scale, float delay, Ease ease)
    {
        if (image is not null)
        {
            Tween.Scale(image.Transform, scale, 0.15f).SetDelay(delay).SetEase(ease);
        }
    }
}
