/*
 * Gives a component its link to the owning object and forwards naming, lookup and messaging to it,
 * so components on one object share its name and tag. The lifecycle hooks are empty here, and
 * Behaviour overrides them to run callbacks and end timers. Destruction starts in MarkDestroyed,
 * which disables at once and queues the rest.
 */
using System.Numerics;

namespace RotorMech.Engine;

public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until the engine assigns it, so the forwarding members throw if used earlier, as in a
    /// constructor.
    /// </summary>
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;

    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public int SendMessage<TMessage>(TMessage message) => gameObject.SendMessage(message);

    // Lifecycle plumbing; Behaviour turns these into the callbacks.
    internal virtual void AfterAdded() { }
    internal virtual void OnObjectActivated() { }
    internal virtual void OnObjectDeactivated() { }
    internal virtual void RunDestroy() { }

    internal void MarkDestroyed()
    {
        if (destroyed) return;
        // A transform can't go alone: destroying it destroys the whole object.
        if (this is Transform) { gameObject.MarkDestroyed(); return; }
        // Must precede the flag, so that OnDisable runs while the component still counts as alive
        // and can, for instance, read isActiveAndEnabled's other conditions unaffected by
        // destruction.
        if (gameObject.activeInHierarchy) OnObjectDeactivated();
        destroyed = true;
        EngineContext.Current.Scenes.QueueDestroy(this);
    }

    /// <summary>
    /// Tolerates an unassigned object, giving just " (TypeName)".
    /// </summary>
    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}

/// <summary>Receives messages of type <typeparamref name="TMessage"/> sent to its object.</summary>
public interface IMessageReceiver<in TMessage>
{
    void OnMessage(TMessage message);
}

public enum Space { World, Self }
