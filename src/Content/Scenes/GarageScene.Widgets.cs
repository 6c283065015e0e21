/*
 * Small building blocks shared by the garage's panels: icons, arrow and icon buttons, and a flat
 * mesh for the car's shadow. The button helpers draw their picture through Icon, which lets
 * presses through to the button beneath.
 */
using System.Numerics;
using Racing.Content.Ui;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;

namespace Racing.Content.Scenes;

public static partial class GarageScene
{
    static Image Icon(GameObject parent, string name, Texture? picture, Vector2 anchor, float size, Vector2 offset)
    {
        var go = parent.CreateChild(name);
        UiKit.Place(go, anchor, new Vector2(size, size), offset);
        var image = go.AddComponent<Image>();
        image.Sprite = picture;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    static Button ArrowButton(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Component target, string handler, bool right)
    {
        var button = UiKit.Button(parent, name, "", anchor, size, offset, target, handler, style: ButtonStyle.Secondary);
        // The icon takes 70% of the shorter side: an 84 × 66 button gets an arrow of 46.2.
        Icon(button.GameObject, "Arrow", right ? RightArrowPicture : LeftArrowPicture, UiKit.Center, MathF.Min(size.X, size.Y) * 0.7f, Vector2.Zero);
        return button;
    }

    /// <summary>
    /// No handler is set here, unlike in ArrowButton; the caller has to Bind the returned button,
    /// or a press does nothing.
    /// </summary>
    static Button IconButton(GameObject parent, string name, Texture picture, Vector2 anchor, Vector2 offset, ButtonStyle style)
    {
        var go = parent.CreateChild(name);
        UiKit.Place(go, anchor, new Vector2(74, 84), offset);
        var image = go.AddComponent<Image>();
        image.CornerRadius = 22;
        (image.Color, image.BorderColor, image.BorderWidth) = style == ButtonStyle.Primary
            ? (UiKit.Accent, new Color(1, 0.85f, 0.6f, 0.9f), 3f)
            : (UiKit.Steel, new Color(1, 1, 1, 0.25f), 2f);
        Icon(go, "Icon", picture, UiKit.Center, 52, Vector2.Zero);
        return go.AddComponent<Button>();
    }

    /// <summary>
    /// Lies flat at y = 0 around its origin: 5.2 × 9.4 gives corners at ±2.6 and ±4.7.
    /// </summary>
    static Mesh Quad(string name, float width, float length)
    {
        float w = width / 2, l = length / 2;
        var mesh = new Mesh(name);
        // The index order makes both triangles face up (+Y); reversing it would turn the quad's
        // face to the ground.
        mesh.Set([new(-w, 0, -l), new(w, 0, -l), new(w, 0, l), new(-w, 0, l)], [0, 2, 1, 0, 3, 2],
            uvs: [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        return mesh;
    }
}
