namespace CakeGame;

public enum ActionPopupAsk { GoHome = 0, QuitGame = 1 }

/// <summary>
/// The yes/no question before going home or quitting. Its message comes from the texts (the one
/// handed to the opener is replaced): quitting asks to stop playing and shows Yes and No in swapped
/// places; going home warns that the cake is not ready while one is being made.
/// </summary>
public sealed class PopupAsk : PopupBase
{
    public const string FontPath = "Fonts/font/FS_Ahkio-Regular";

    public ActionPopupAsk actionPopupAsk;

    protected override void Start()
    {
        if (btYes) btYes!.onClick.AddListener(ClickYes);
        if (btNo) btNo!.onClick.AddListener(ClickNo);

        if (text)
        {
            // The font is optional content; without it the text keeps the game's default font.
            if (Content.Exists(FontPath, ".ttf", ".otf")) text!.fontPath = FontPath;
            var gm = ManagerSlots.Get<Gamemanager>();
            string term = actionPopupAsk == ActionPopupAsk.QuitGame ? "are_you_sure_quit_game"
                : gm is not null && gm.isPlayingMainGame ? "notifiQuitMakeCake"
                : "are_you_sure_go_home";
            PopupKit.SetTranslated(text, term);
        }
        if (actionPopupAsk == ActionPopupAsk.QuitGame && btYes && btNo)
        {
            var yes = btYes!.rectTransform;
            var no = btNo!.rectTransform;
            (yes.anchoredPosition, no.anchoredPosition) = (no.anchoredPosition, yes.anchoredPosition);
        }
        Show();
    }

    public override void ClickYes()
    {
        if (isClosing) return;
        var links = PopupLinks.Current;
        if (actionPopupAsk == ActionPopupAsk.QuitGame)
        {
            var pm = PopupManager.instance;
            if (pm is not null) pm.OnShowPopupSeeYouAgain();
            else
            {
                Debug.LogWarning("Popups: no popup manager for the goodbye; quitting at once");
                links.quit();
            }
        }
        else
        {
            var gm = ManagerSlots.Get<Gamemanager>();
            bool onDecoration = SceneManager.GetActiveScene().name == MyConstant.sceneCutAndCatchCake;
            links.LoadScene(MyConstant.sceneMainMenu);
            if (onDecoration) links.DestroyObjectGoHome();
            if (gm is not null && gm.isPlayingMainGame)
            {
                string cake = (gm.cake ? gm.cake.typeCake : gm.typeCake).ToString();
                links.logEvent("cake_" + cake + "_Quit");
                links.showInterstitialAd("show_ads_back_menu_" + cake);
            }
            if (gm is not null && gm.isPlayingMinigame)
                links.logEvent("minigame_" + gm.typeMinigame + "_btn_goHome");
        }
        Hide();
    }
}
