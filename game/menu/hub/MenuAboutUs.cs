using CakeGame.Engine;

namespace CakeGame;

/// <summary>The about panel: its link buttons open web pages in the desktop's browser.</summary>
public sealed class MenuAboutUs : Component
{
    /// <summary>Opens an http or https address; anything else is refused with a log line.</summary>
    public bool ClickOpenLink(string link)
    {
        if (!DesktopOpener.IsWebLink(link))
        {
            Debug.LogWarning($"About: '{link}' is not a web address; not opened");
            return false;
        }
        bool opened = MenuLinks.Current.openUrl(link);
        if (!opened) Debug.Log($"About: the desktop did not open '{link}'");
        return opened;
    }

    public void HideObj(GameObject? obj)
    {
        if (obj) obj!.SetActive(false);
    }
}
