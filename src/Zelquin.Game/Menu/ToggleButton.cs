namespace Zelquin.Game.Menu;

using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Services;

/// <summary>
/// An on/off switch stored under <see cref="prefName"/>: 0 (or never written) means on, the player allows this use
/// of data; 1 means off. Every flip withdraws the current consent decision until the consent settings are accepted.
/// </summary>
public sealed class ToggleButton : Component
{
    public Sprite imgToggleOn = Sprite.SwitchOn;
    public Sprite imgToggleOff = Sprite.SwitchOff;

    /// <summary>The button whose image shows the state.</summary>
    public Button? btnToggle;

    /// <summary>The stored key of this switch ("toggleads", "toggleanalytics").</summary>
    public string prefName = "";

    public bool isToggleOn = true;

    protected override void OnEnabled()
    {
        isToggleOn = World.Store.GetInt(prefName) == 0;
        InitChangeToggleState();
        if (btnToggle is not null)
        {
            btnToggle.OnClick += Flip;
        }
    }

    protected override void OnDisabled() => btnToggle?.ClearClickListeners();

    /// <summary>Stores the state and shows its picture.</summary>
    public void InitChangeToggleState()
    {
        World.Store.SetInt(prefName, isToggleOn ? 0 : 1);
        if (btnToggle?.GetComponent<Image>() is { } image)
        {
            image.Sprite = isToggleOn ? imgToggleOn : imgToggleOff;
        }
    }

    /// <summary>Stores and shows the new state, and withdraws the consent decision.</summary>
    public void ChangeToggleState()
    {
        InitChangeToggleState();
        GDPRConsentManager.Instance.OnGDPRStatusChange(false);
    }

    private void Flip()
    {
        isToggleOn = !isToggleOn;
        ChangeToggleState();
    }
}
