namespace Kavsak.Engine.Dynamics
{
    /// <summary>
    /// A script that hears of contacts: those of its object's colliders, and of the colliders of the body it
    /// carries. It hears them while switched off too, as long as its object is active.
    /// </summary>
    public interface IContactHandler { }

    public interface ITriggerEnterHandler : IContactHandler { void OnTriggerEnter(Collider other); }
    public interface ITriggerStayHandler : IContactHandler { void OnTriggerStay(Collider other); }
    public interface ITriggerExitHandler : IContactHandler { void OnTriggerExit(Collider other); }
    public interface ICollisionEnterHandler : IContactHandler { void OnCollisionEnter(Collision collision); }
    public interface ICollisionStayHandler : IContactHandler { void OnCollisionStay(Collision collision); }
    public interface ICollisionExitHandler : IContactHandler { void OnCollisionExit(Collision collision); }
}
