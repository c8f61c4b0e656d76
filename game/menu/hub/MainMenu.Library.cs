namespace CakeGame;

// The hub's picture library: its popup holds the library's controller.
public sealed partial class MainMenu
{
    /// <summary>The library in the library popup (shown by <see cref="ShowLibrary"/>, which posts <c>OnShowLibrary</c>).</summary>
    public MenuLibrary? menuLibrary => popupLibrary ? popupLibrary.GetComponent<MenuLibrary>() : null;
}
