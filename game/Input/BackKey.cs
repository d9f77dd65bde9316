using Engine;
using Engine.Input;
using EInput = Engine.Input.Input;

/// <summary>
/// Escape (the back button of a desktop keyboard) closes what is open on top: the grown-up
/// question, the unlock offer, the take-off question, the picture-saved popup, then the menu.
/// It never leaves the game; with nothing open it does nothing.
/// </summary>
public class BackKey : Component
{
    protected override void Update()
    {
        if (EInput.GetKeyDown(Key.Escape)) CloseTop();
    }

    /// <summary>Closes the topmost open popup; returns what it closed, or null.</summary>
    public static string? CloseTop()
    {
        // the grown-up question comes up over everything, a promoted app's full-screen window too
        if (Sdks.Desktop.GrownUpGate.Instance is { IsOpen: true } gate) { gate.Cancel(); return "gate"; }

        // a full-screen ad or the consent form covers the game: the key is not the game's then,
        // and must not close the menu or a question hidden under it
        var scene = EngineHost.Current.Scene;
        if (scene.FindComponent<Sdks.Sim.SimFullScreenAdView>() != null
            || scene.FindComponent<Sdks.Admob.ConsentDialogView>() != null
            || scene.FindComponent<CrossPromoAdsWindowFullScreen>() is { isActiveAndEnabled: true })
            return null;

        if (Locking.Instance?.dialogReward is { activeInHierarchy: true })
        {
            // while a rewarded ad is being fetched the answers are locked; so is Escape
            if (LoadingReward.instance?.btnNo is { interactable: false }) return null;
            Locking.Instance.BtnNoReward();
            return "offer";
        }

        var game = scene.FindComponent<GameDressUp>();
        if (game?.popupUnequipQ is { activeInHierarchy: true }) { game.OnUnequipItemA(false); return "take-off"; }

        if (ScreenPopupLocalize.instance is { popupScreenshot.activeInHierarchy: true } popup)
        {
            popup.CloseScreenshotStatusPopup();
            return "picture";
        }

        if (game != null && game.btnsMenu.Length > 0 && game.btnsMenu[0] is { activeInHierarchy: true })
        {
            game.menuActive();
            return "menu";
        }
        return null;
    }
}
