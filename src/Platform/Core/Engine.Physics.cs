using Streetline.Platform.Physics;

namespace Streetline.Platform.Core;

public sealed partial class Engine
{
    private PhysicsWorld? _physics;

    /// <summary>The physics world of this engine, made on first use and stepped in every fixed step.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (_physics is null)
            {
                _physics = new PhysicsWorld(this);
                AddSystem(_physics);
            }
            return _physics;
        }
    }

    /// <summary>The physics world if anything has used it yet.</summary>
    internal PhysicsWorld? PhysicsIfCreated => _physics;
}
