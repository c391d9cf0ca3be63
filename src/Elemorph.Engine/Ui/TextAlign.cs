namespace Elemorph.Engine.Ui;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
