namespace Streetline.Platform.Core;

/// <summary>Something that follows a transform (a static collider) and wants to hear of changes instead of polling.</summary>
internal interface ITransformWatcher
{
    /// <summary>The transform, one of its ancestors or its object's layer changed. May come many times before it is handled.</summary>
    void TransformChanged(Transform transform);
}
