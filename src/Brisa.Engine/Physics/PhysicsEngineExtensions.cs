namespace Brisa.Engine.Physics;

/// <summary>Reaches an engine's 2D physics.</summary>
public static class PhysicsEngineExtensions
{
    /// <summary>The engine's 2D physics world, created on first use.</summary>
    public static PhysicsWorld2D Physics2D(this GameEngine engine) => PhysicsWorld2D.For(engine);
}
