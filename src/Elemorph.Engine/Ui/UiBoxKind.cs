namespace Elemorph.Engine.Ui;

/// <summary>What a <see cref="UiBox"/> stands for in a layout check.</summary>
public enum UiBoxKind
{
    /// <summary>Shown text, as drawn: it must lie inside the window and clear of every other text and every reserved box.</summary>
    Text,

    /// <summary>A button: it must lie inside the window and clear of every reserved box.</summary>
    Button,

    /// <summary>A label of a world canvas, where the view draws it: no text of the screen may lie over it (other world labels may, as things do in the world).</summary>
    WorldText,

    /// <summary>A plain panel or dim drawn over what came before it: whatever it covers whole is out of sight.</summary>
    Cover,

    /// <summary>
    /// A picture, an icon, a see-through box or a slider: text must not lie over one smaller than
    /// itself (a marker, a bar), unless the picture is the text's own backdrop (an ancestor).
    /// </summary>
    Picture,

    /// <summary>Room the host draws in over the interface (an ad): no text or button may lie under it.</summary>
    Reserved,
}
