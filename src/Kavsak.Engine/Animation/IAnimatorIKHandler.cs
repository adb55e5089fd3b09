namespace Kavsak.Engine.Animation
{
    /// <summary>A script on an animated object that places limbs after the animation pose: asked once for each layer with an IK pass.</summary>
    public interface IAnimatorIKHandler
    {
        void OnAnimatorIK(int layerIndex);
    }
}
