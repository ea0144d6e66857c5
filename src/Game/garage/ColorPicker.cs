using System.Numerics;
using Streetline.Game.Services;
using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Game.Garage;

/// <summary>
/// Picks the colour under the pointer from a palette image: a tap or a drag on the palette reads the texel of
/// <see cref="TextureSource"/> under it into <see cref="Result"/> and notifies <see cref="Event"/>. It sits on the
/// palette's <see cref="Image"/>, whose pivot is its lower-left corner so the image's area maps onto the whole texture.
/// </summary>
public sealed class ColorPicker : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, IDragHandler, IEndDragHandler
{
    public const string MissingObjectsMessage = "Color Picker: Missing script objects. Please check all required objects.";
    public const string NotOnImageMessage = "Color Picker - Additional: The script is not assigned to the UI Image object!";

    /// <summary>The palette's pixels.</summary>
    public UiTexture? TextureSource;

    /// <summary>Cursor marker that follows the pointer (a child of the palette, anchored at its lower-left corner).</summary>
    public Image? Pointer;

    /// <summary>The last picked colour.</summary>
    [NonSerialized] public UiColor Result;

    /// <summary>When clear, the picked alpha is forced to 1.</summary>
    public bool IncludeAlphaChannel = true;

    /// <summary>Notified after each pick.</summary>
    [NonSerialized] public UiEvent Event = new();

    /// <summary>Show the marker while dragging, hide it on release.</summary>
    public bool ShowHidePointerOnDragDrop = true;

    [NonSerialized] public Image? Texture_Image;
    [NonSerialized] public Vector2 TextureSize;
    [NonSerialized] public bool cursorEnter;

    public void OnPointerEnter(PointerEventData eventData) => cursorEnter = true;

    public void OnPointerExit(PointerEventData eventData) => cursorEnter = false;

    public void OnPointerClick(PointerEventData eventData) => OnPickingColor();

    public void OnDrag(PointerEventData eventData)
    {
        OnPickingColor();
        if (Pointer is not null && ShowHidePointerOnDragDrop)
        {
            Pointer.SceneObject.SetActive(true);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (Pointer is not null && ShowHidePointerOnDragDrop)
        {
            Pointer.SceneObject.SetActive(false);
        }
        MusicController.Instance?.PaintCar();
    }

    /// <summary>Reads the texel under the pointer (kept when outside the texture) and notifies the listeners.</summary>
    public void OnPickingColor()
    {
        if (!cursorEnter || Texture_Image?.Layout is not { } layout || TextureSource is not { } texture)
        {
            return;
        }
        var q = layout.ScreenToLocal(Engine.Input.MousePosition);
        if (Pointer?.Layout is { } marker)
        {
            marker.AnchoredPosition = q + layout.Size * layout.Pivot;
        }
        var size = layout.Size;
        if (size.X > 0f && size.Y > 0f)
        {
            var t = new Vector2(q.X * texture.Width / size.X, q.Y * texture.Height / size.Y);
            if (t.X >= 0f && t.X <= TextureSize.X && t.Y >= 0f && t.Y <= TextureSize.Y)
            {
                Result = texture.GetPixel((int)t.X, (int)t.Y);
            }
        }
        if (!IncludeAlphaChannel)
        {
            Result = Result.WithAlpha(1f);
        }
        Event.Invoke();
    }

    public void PUBLIC_ShowHide() => SceneObject.SetActive(!SceneObject.ActiveSelf);

    public void PUBLIC_ShowHide(bool show) => SceneObject.SetActive(show);

    public UiColor PUBLIC_GetColor() => Result;

    protected override void Awake()
    {
        Texture_Image = GetComponent<Image>();
        if (TextureSource is not null && Texture_Image is not null)
        {
            TextureSize = new Vector2(TextureSource.Width, TextureSource.Height);
            return;
        }
        Engine.Log.Error(MissingObjectsMessage);
        if (Texture_Image is null)
        {
            Engine.Log.Error(NotOnImageMessage);
        }
        Enabled = false;
    }
}
