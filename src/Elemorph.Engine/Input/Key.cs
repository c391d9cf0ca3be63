namespace Elemorph.Engine.Input;

/// <summary>
/// The keys the engine knows by name. Hosts map their own key codes onto these, and input scripts
/// name them with <see cref="InputNames"/>; a key outside the table is not passed on.
/// </summary>
public enum Key : byte
{
    /// <summary>No key (events of other kinds carry it).</summary>
    None,

    // The keys named for themselves: the letters, the digits above the letters, the arrows and the function keys.
#pragma warning disable CS1591
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right,
    Enter, Space, Escape, Tab, Backspace,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
#pragma warning restore CS1591

    /// <summary>Either shift key (Shift+Tab moves the focus back).</summary>
    Shift,
}
