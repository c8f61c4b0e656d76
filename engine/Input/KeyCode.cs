/*
 * Defines the engine's own key numbers and turns MonoGame keys into them. The translation holds no
 * state, so calls may come in any order. It shifts four unbroken runs of keys by an offset and
 * looks up the rest one by one; a key with no counterpart becomes None. Mouse buttons share the
 * numbering but are not produced by the translation.
 */
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace CakeGame.Engine;

/// <summary>Keyboard keys and mouse buttons, numbered as scene code from other engines expects.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8, Tab = 9, Return = 13, Pause = 19, Escape = 27, Space = 32,
    Quote = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    /// <summary>
    /// Members without a value count up from the one before, so Alpha9 is 57. FromXna adds offsets
    /// to Alpha0, so the digits must stay in order and unbroken; the same holds for the letters,
    /// Keypad0 to Keypad9 and F1 to F12.
    /// </summary>
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59, Equals = 61, LeftBracket = 91, Backslash = 92, RightBracket = 93, BackQuote = 96,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    Keypad0 = 256, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 266, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter,
    /// <summary>
    /// The run ends with PageDown at 281, just below F1, so a member inserted here would shift
    /// those after it and could collide with F1.
    /// </summary>
    UpArrow = 273, DownArrow, RightArrow, LeftArrow, Insert, Home, End, PageUp, PageDown,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>
    /// Right comes before left in each pair: RightShift is 303 and LeftShift 304.
    /// </summary>
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    Mouse0 = 323, Mouse1, Mouse2,
}

/// <summary>Translation of MonoGame's keys for the window host.</summary>
public static class KeyMapping
{
    public static KeyCode FromXna(XnaKeys key)
    {
        // The distance from the start of one run is added to the start of the other: D is 3 past
        // A, giving 97 + 3 = 100, which is KeyCode.D.
        if (key >= XnaKeys.A && key <= XnaKeys.Z) return KeyCode.A + (key - XnaKeys.A);
        if (key >= XnaKeys.D0 && key <= XnaKeys.D9) return KeyCode.Alpha0 + (key - XnaKeys.D0);
        if (key >= XnaKeys.NumPad0 && key <= XnaKeys.NumPad9) return KeyCode.Keypad0 + (key - XnaKeys.NumPad0);
        // F13 and above fail this test and end as None.
        if (key >= XnaKeys.F1 && key <= XnaKeys.F12) return KeyCode.F1 + (key - XnaKeys.F1);
        // Punctuation keys are named here by their unshifted character on a US layout, so OemPlus
        // becomes Equals and OemQuestion becomes Slash.
        return key switch
        {
            XnaKeys.Back => KeyCode.Backspace,
            XnaKeys.Tab => KeyCode.Tab,
            XnaKeys.Enter => KeyCode.Return,
            XnaKeys.Pause => KeyCode.Pause,
            XnaKeys.Escape => KeyCode.Escape,
            XnaKeys.Space => KeyCode.Space,
            XnaKeys.OemQuotes => KeyCode.Quote,
            XnaKeys.OemComma => KeyCode.Comma,
            XnaKeys.OemMinus => KeyCode.Minus,
            XnaKeys.OemPeriod => KeyCode.Period,
            XnaKeys.OemQuestion => KeyCode.Slash,
            XnaKeys.OemSemicolon => KeyCode.Semicolon,
            XnaKeys.OemPlus => KeyCode.Equals,
            XnaKeys.OemOpenBrackets => KeyCode.LeftBracket,
            XnaKeys.OemPipe => KeyCode.Backslash,
            XnaKeys.OemCloseBrackets => KeyCode.RightBracket,
            XnaKeys.OemTilde => KeyCode.BackQuote,
            XnaKeys.Delete => KeyCode.Delete,
            XnaKeys.Decimal => KeyCode.KeypadPeriod,
            XnaKeys.Divide => KeyCode.KeypadDivide,
            XnaKeys.Multiply => KeyCode.KeypadMultiply,
            XnaKeys.Subtract => KeyCode.KeypadMinus,
            XnaKeys.Add => KeyCode.KeypadPlus,
            XnaKeys.Up => KeyCode.UpArrow,
            XnaKeys.Down => KeyCode.DownArrow,
            XnaKeys.Right => KeyCode.RightArrow,
            XnaKeys.Left => KeyCode.LeftArrow,
            XnaKeys.Insert => KeyCode.Insert,
            XnaKeys.Home => KeyCode.Home,
            XnaKeys.End => KeyCode.End,
            XnaKeys.PageUp => KeyCode.PageUp,
            XnaKeys.PageDown => KeyCode.PageDown,
            XnaKeys.RightShift => KeyCode.RightShift,
            XnaKeys.LeftShift => KeyCode.LeftShift,
            XnaKeys.RightControl => KeyCode.RightControl,
            XnaKeys.LeftControl => KeyCode.LeftControl,
            XnaKeys.RightAlt => KeyCode.RightAlt,
            XnaKeys.LeftAlt => KeyCode.LeftAlt,
            _ => KeyCode.None,
        };
    }
}
