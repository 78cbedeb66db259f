namespace Gatebreaker.Platform.Animation;

public enum AnimatorCullingMode
{
    /// <summary>Animate and write the pose whether or not the character is seen.</summary>
    AlwaysAnimate,

    /// <summary>
    /// While no enabled camera draws any renderer of the animator's hierarchy (layer outside its mask, or out of its
    /// view), state machines and root motion go on but the pose and the IK are not written.
    /// </summary>
    CullUpdateTransforms,
}
