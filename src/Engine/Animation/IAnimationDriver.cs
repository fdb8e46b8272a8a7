namespace Blockwalk.Engine;

/// <summary>Something the animation system advances each frame.</summary>
internal interface IAnimationDriver
{
    void Advance(float dt);
}
