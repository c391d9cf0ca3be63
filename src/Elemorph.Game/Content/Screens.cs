using System.Numerics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Services;

namespace Elemorph.Game.Content;

/// <summary>Helpers for the screen-space UI: one palette and one set of font sizes for every screen.</summary>
public static class Screens
{
    public static readonly Color Gold = new(1f, 0.84f, 0.25f);
    public static readonly Color Green = new(0.25f, 0.75f, 0.4f);
    public static readonly Color Red = new(0.9f, 0.3f, 0.3f);
    public static readonly Color PanelColor = new(0.1f, 0.1f, 0.16f, 0.92f);
    public static readonly Color Ink = new(0.06f, 0.06f, 0.1f);

    public const float TitleSize = 120f;
    public const float HeadingSize = 84f;
    public const float BodySize = 60f;

    /// <summary>The screen-edge arrow of an off-screen enemy: points up at rotation zero.</summary>
    public static Template ArrowTemplate { get; } = new("enemy-arrow", (scene, parent) =>
    {
        var obj = new SceneObject(scene, "Arrow", parent);
        obj.AddComponent<UiRect>().SizeDelta = new Vector2(90, 90);
        var image = obj.AddComponent<RawImage>();
        image.Texture = SpriteArt.Arrow;
        // Red until its rival's standing colours it.
        image.Color = new Color(1f, 0.3f, 0.25f);
        return obj;
    });

    /// <summary>The boss's own colour, on its arrow and the crown it wears, apart from every element's.</summary>
    public static readonly Color BossColor = new(0.78f, 0.32f, 1f);

    /// <summary>The boss's screen-edge arrow: bigger, and in the boss's colour.</summary>
    public static Template BossArrowTemplate { get; } = new("boss-arrow", (scene, parent) =>
    {
        var obj = new SceneObject(scene, "BossArrow", parent);
        obj.AddComponent<UiRect>().SizeDelta = new Vector2(130, 130);
        var image = obj.AddComponent<RawImage>();
        image.Texture = SpriteArt.Arrow;
        image.Color = BossColor;
        return obj;
    });

    /// <summary>One reward coin of the reward screen.</summary>
    public static Template CoinTemplate { get; } = new("coin", (scene, parent) =>
    {
        var obj = new SceneObject(scene, "Coin", parent);
        obj.AddComponent<UiRect>().SizeDelta = new Vector2(90, 90);
        obj.AddComponent<Image>().Sprite = SpriteArt.Coin;
        return obj;
    });

    /// <summary>Share of the screen's height kept along the bottom for the banner.</summary>
    public const float BannerStripShare = 0.05f;

    /// <summary>The strip along the bottom of a screen canvas where the banner goes; nothing else is laid out there.</summary>
    public static SceneObject BannerStrip(Transform canvas)
    {
        var obj = new SceneObject(canvas.SceneObject.Scene, "BannerStrip", canvas);
        var rect = Stretch(obj);
        rect.AnchorMax = new Vector2(1f, BannerStripShare);
        obj.AddComponent<AdSlot>().Kind = AdSlotKind.Banner;
        return obj;
    }

    /// <summary>A child stretched over its parent except the banner's strip: screens lay out inside it.</summary>
    public static SceneObject AboveBanner(Transform parent, string name)
    {
        var obj = new SceneObject(parent.SceneObject.Scene, name, parent);
        Stretch(obj).AnchorMin = new Vector2(0f, BannerStripShare);
        return obj;
    }

    /// <summary>
    /// A stretched child of <paramref name="parent"/> that lines its children up in a row or a
    /// column, whichever fits the window, leaving <paramref name="top"/> and <paramref name="bottom"/>
    /// reference pixels of the parent free. With <paramref name="skipHidden"/> hidden children take
    /// no place.
    /// </summary>
    public static SceneObject Stack(Transform parent, string name, float top, float bottom, float spacing, bool skipHidden = false)
    {
        var obj = new SceneObject(parent.SceneObject.Scene, name, parent);
        var rect = Stretch(obj);
        rect.SizeDelta = new Vector2(0f, -(top + bottom));
        rect.AnchoredPosition = new Vector2(0f, (bottom - top) * 0.5f);
        obj.AddComponent(new UiStack { Direction = StackDirection.Fit, Spacing = spacing, SkipHidden = skipHidden });
        return obj;
    }

    /// <summary>A full-size child rect (stretched over its parent).</summary>
    public static UiRect Stretch(SceneObject obj)
    {
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    public static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Sprite? sprite, Color? color = null)
    {
        var obj = new SceneObject(parent.SceneObject.Scene, name, parent);
        Rect(obj, anchor, size, position);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    public static SceneObject Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Color color)
    {
        var obj = new SceneObject(parent.SceneObject.Scene, name, parent);
        Rect(obj, anchor, size);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        obj.AddComponent<Shadow>().EffectDistance = new Vector2(0, -10);
        return obj;
    }

    public static SceneObject Canvas(Scene scene, string name, int sortOrder)
    {
        var obj = new SceneObject(scene, name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.ScreenOverlay;
        canvas.SortOrder = sortOrder;
        obj.AddComponent<UiRect>();
        return obj;
    }

    public static UiRect Rect(SceneObject obj, Vector2 anchor, Vector2 size, Vector2? position = null)
    {
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position ?? Vector2.Zero;
        return rect;
    }

    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, string text, float size, Color? color = null)
    {
        var obj = new SceneObject(parent.SceneObject.Scene, name, parent);
        Rect(obj, anchor, new Vector2(1000, size * 1.4f), position);
        var label = obj.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Bold = true;
        label.Color = color ?? Color.White;
        label.OutlineColor = new Color(0, 0, 0, 0.8f);
        label.OutlineWidth = 4f;
        label.ShrinkToFit = true;
        return label;
    }

    public static (Button Button, Text Label) Button(Transform parent, string name, Vector2 anchor, Vector2 size, string text, Color color)
    {
        var obj = new SceneObject(parent.SceneObject.Scene, name, parent);
        Rect(obj, anchor, size);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = true;
        obj.AddComponent<Shadow>();
        var button = obj.AddComponent<Button>();
        var label = Label(obj.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, text, BodySize, Color.White);
        return (button, label);
    }
}
