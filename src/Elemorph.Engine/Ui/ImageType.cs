namespace Elemorph.Engine.Ui;

public enum ImageType
{
    Simple,

    /// <summary>Only <see cref="Image.FillAmount"/> of the picture is drawn, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
