namespace Zelquin.Game.Menu;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;

/// <summary>A modal or panel that Escape closes: asked before the garage and the settings row, the newest first.</summary>
public interface IBackHandler
{
    /// <summary>Closes this if it is open; false when there was nothing to close.</summary>
    bool HandleBack();
}

/// <summary>
/// Escape as the back button of the level's screens. One press closes the topmost thing only: the window on top (the
/// leaderboard, About, the rate dialog, which takes it as "Later"), else the quit question, else any other modal,
/// else the garage, else the settings row; on the home panel with nothing open it asks whether to quit ("QUIT" ends
/// the game, "STAY" closes the question). During a run and on the level-end panel it does nothing but close a window.
/// Each press records a "back" trace event saying what it did.
/// </summary>
public sealed class BackButtonControl : Component
{
    public const string QuitButtonName = "QuitButton";

    public CanvasControl? Canvas;

    /// <summary>The quit question, hidden until asked.</summary>
    public SceneObject? QuitModal;

    /// <summary>The level's touch surface, kept from starting a run (with Space) while the question is up.</summary>
    public TouchSurface? Touch;

    public bool QuitModalOpen => QuitModal is { ActiveSelf: true };

    protected override void OnFrame()
    {
        if (World.Input.KeyDown(Key.Escape))
        {
            Back();
        }
    }

    /// <summary>Does what the back button does on the screen shown now.</summary>
    public void Back() => World.Trace.Record("back", "action", BackAction());

    public void OpenQuitModal()
    {
        if (QuitModal is null)
        {
            return;
        }

        QuitModal.SetActive(true);
        if (Touch is not null)
        {
            Touch.Enabled = false;
        }

        World.Trace.Record("panel", "name", QuitModal.Name, "open", true);
    }

    /// <summary>"STAY": the question goes away and the home panel is as it was.</summary>
    public void CloseQuitModal()
    {
        if (!QuitModalOpen)
        {
            return;
        }

        QuitModal!.SetActive(false);
        if (Touch is not null)
        {
            Touch.Enabled = true;
        }

        World.Trace.Record("panel", "name", QuitModal.Name, "open", false);
    }

    /// <summary>"QUIT": the game ends after this frame.</summary>
    public void OnQuitButtonPressed() => QuitRequest.Ask(World);

    private string BackAction()
    {
        if (MenuWindow.Topmost(World) is { } window)
        {
            window.Back();
            return "modal";
        }

        if (QuitModalOpen)
        {
            CloseQuitModal();
            return "stay";
        }

        var handlers = World.FindComponents<IBackHandler>();
        for (var i = handlers.Count - 1; i >= 0; i--)
        {
            if (handlers[i].HandleBack())
            {
                return "modal";
            }
        }

        var home = Canvas?.HomePanel;
        if (GarageControl.Instance is { IsDestroyed: false } garage && garage.SceneObject.ActiveInHierarchy)
        {
            // As the garage's own back button does; during a roll it is locked, and so is Escape.
            if (!garage.disableScrolling)
            {
                garage.OnBackButtonPressed();
            }

            return "garage";
        }

        if (home is { SettingButtonOpen: true } && home.IsActiveAndEnabled)
        {
            home.SettingButtonPressed();
            return "settings";
        }

        if (home is not null && home.IsActiveAndEnabled && Canvas is { GameBegan: false } && QuitModal is not null)
        {
            OpenQuitModal();
            return "quitQuestion";
        }

        return "none";
    }
}
