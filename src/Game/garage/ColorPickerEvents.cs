using Streetline.Platform.Core;
using Streetline.Platform.UI;

namespace Streetline.Game.Garage;

/// <summary>
/// Hands the colour a <see cref="ColorPicker"/> on the same object has picked on to its targets: the garage's paint
/// preview or window tint, or an image or a label. Bind one of the operations to the picker's event.
/// </summary>
public sealed class ColorPickerEvents : Component
{
    public const string MissingPickerMessage = "Color Picker Events: The events are set to NON-VR and the script needs to be attached to object with ColorPicker!";

    [NonSerialized] private ColorPicker? cpPC;

    private UiColor Picked => cpPC?.Result ?? UiColor.White;

    /// <summary>Colours the image with the picked colour and previews it as paint on the garage's car.</summary>
    public void PUBLIC_SetColor(Image image)
    {
        image.Color = Picked;
        MenuHandler.Instance?.SetColor(Picked);
    }

    /// <summary>Makes the picked colour the garage's window tint.</summary>
    public void PUBLIC_SetColorTint() => MenuHandler.Instance?.SetTintColor(Picked);

    public void PUBLIC_SetColor(TextLabel text) => text.Color = Picked;

    protected override void Awake()
    {
        cpPC = GetComponent<ColorPicker>();
        if (cpPC is null)
        {
            Engine.Log.Error(MissingPickerMessage);
        }
    }
}
