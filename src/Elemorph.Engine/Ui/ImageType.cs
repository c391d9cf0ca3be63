namespace Elemorph.Engine.Ui;

/// <summary>How an image draws its picture.</summary>
public enum ImageType
{
    /// <summary>The whole picture, stretched over the rect.</summary>
    Simple,

    /// <summary>Only <see cref="Image.FillAmount"/> of the picture is drawn, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
