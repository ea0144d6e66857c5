using System.Numerics;

namespace Streetline.Scenes.Content.Viewer;

/// <summary>One stop of the model viewer's camera tour: what it looks at, from how far, how high and from which side.</summary>
public readonly record struct ViewerStop(Vector3 Target, float Distance, float Height, float Yaw);
