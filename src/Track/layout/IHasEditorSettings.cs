namespace Streetline.Track.Layout;

/// <summary>Something that supplies track settings: a track itself or a group of tracks.</summary>
public interface IHasEditorSettings
{
    EditorSettings GetEditorSettings();
}
