using System.Collections;
using System.Globalization;

namespace CakeGame;

/// <summary>The scene's small UI: the start countdown with its blinking arrows, the rain of the rainy theme, restart.</summary>
public sealed class MenuChooseBakingMaterial : Component
{
    public Image? arrowLeft, arrowRight;
    public Text? textTimeStart;
    public GameObject? panelCountDown;
    public GameObject? rainEffect;
    /// <summary>Countdown ticks left.</summary>
    public int number = 4;

    public const float HideCountdownAfter = 4.5f;

    protected override void Start()
    {
        var gm = Gamemanager.instance;
        if (gm) gm.isPlayingMainGame = true;
        AnimArrow();
        if (textTimeStart)
        {
            var t = textTimeStart!.transform;
            t.DOScale(t.localScale * 1.95f, 1f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutSine).Forget();
        }
        StartCoroutine(UpdateStartTime());
        if (rainEffect) rainEffect!.SetActive(gm && gm.weather == Weather.Rain);
        Invoke(HideCountdown, HideCountdownAfter);
    }

    /// <summary>Each arrow fades out over 1.5 s and back, for ever.</summary>
    public void AnimArrow()
    {
        foreach (var arrow in new[] { arrowLeft, arrowRight })
            if (arrow) arrow!.DOFade(0f, 1.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear).Forget();
    }

    /// <summary>"2", "1", "start" a second apart after the scene's own first text; gone after four seconds.</summary>
    public IEnumerator UpdateStartTime()
    {
        while (number > 0)
        {
            yield return new WaitForSeconds(1f);
            int n = number;
            number = n - 1;
            if (number == 0)
            {
                if (textTimeStart) textTimeStart!.gameObject.SetActive(false);
                yield break;
            }
            if (textTimeStart) textTimeStart!.text = n == 2 ? "start" : (n - 2).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void HideCountdown()
    {
        if (panelCountDown) panelCountDown!.SetActive(false);
        this.PostEvent(EventID.OnHideCountdownChooseBaking);
    }

    /// <summary>Starts the step over, directly (no loading panel).</summary>
    public void RestartScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().name);
}
