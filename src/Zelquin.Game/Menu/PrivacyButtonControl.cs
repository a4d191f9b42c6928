namespace Zelquin.Game.Menu;

using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Services;

/// <summary>
/// The privacy button of the home panel's settings row: it opens the consent settings (with their close button),
/// and can only be pressed where the personal-data rules apply; elsewhere it shows half transparent.
/// </summary>
public sealed class PrivacyButtonControl : Component
{
    public Button? btnManageGDPRConsent;

    private Action<bool>? verifiedHandler;

    protected override void OnEnabled()
    {
        btnManageGDPRConsent = GetComponent<Button>();
        if (btnManageGDPRConsent is not null)
        {
            btnManageGDPRConsent.OnClick += OpenSettings;
        }

        Refresh();
        verifiedHandler ??= OnGDPRVerifiedEvent;
        GDPRConsentManager.OnGDPRVerified += verifiedHandler;
    }

    protected override void OnDisabled()
    {
        btnManageGDPRConsent?.ClearClickListeners();
        if (verifiedHandler is not null)
        {
            GDPRConsentManager.OnGDPRVerified -= verifiedHandler;
        }
    }

    /// <summary>A decision was announced: the button may have become usable.</summary>
    public void OnGDPRVerifiedEvent(bool status) => Refresh();

    /// <summary>Fully shown and pressable when "isGDPRApplicable" is 1; half transparent and dead otherwise.</summary>
    public void Refresh()
    {
        var applies = World.Store.GetInt(Keys.IsGdprApplicable) == 1;
        if (btnManageGDPRConsent is null)
        {
            return;
        }

        if (btnManageGDPRConsent.GetComponent<Image>() is { } image)
        {
            image.Color = image.Color.WithAlpha(applies ? 1f : 0.5f);
        }

        btnManageGDPRConsent.Interactable = applies;
    }

    private void OpenSettings()
    {
        World.Trace.Record("privacyRequest");
        GDPRConsentManager.Instance.OpenConsentSettingsButtonPressed(true);
    }
}
