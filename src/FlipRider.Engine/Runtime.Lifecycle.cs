/*
 * Moves components through creation, enabling, disabling and destruction, calling the matching
 * hook at each change. Activation paths all end in Create and Enable, and removal paths go through
 * Disable first. Those three check the component's flags and return when there is nothing to do,
 * so callers may repeat them freely. Destruction also stops routines, cancels delayed calls and,
 * once finished, marks the step lists dirty.
 */
using FlipRider.Engine.Physics;

namespace FlipRider.Engine;

/// <summary>Creation, enabling, disabling and destruction of components and objects.</summary>
public sealed partial class Runtime
{
    internal void OnComponentAdded(Component c)
    {
        var obj = c.GameObject;
        // In a scene that is not live, or on an inactive object, the component stays uncreated
        // until its object is activated.
        if (obj.Scene.IsLive && obj.ActiveInHierarchy)
        {
            Create(c);
            Enable(c);
        }
    }

    internal void OnObjectActivated(GameObject obj)
    {
        if (!obj.Scene.IsLive)
        {
            return;
        }

        // Indexing, not foreach: a creation hook may add components to its own object.
        for (var i = 0; i < obj.components.Count; i++)
        {
            var c = obj.components[i];
            if (!c.IsCreated)
            {
                Create(c);
            }

            // Each component is enabled before the next one is created, so a creation hook finds
            // the earlier components of its object already through this step.
            Enable(c);
        }
    }

    internal void OnObjectDeactivated(GameObject obj)
    {
        for (var i = 0; i < obj.components.Count; i++)
        {
            Disable(obj.components[i]);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    /// <summary>Step 2: every active object of a scene just built gets its creation and enable hooks, in creation order.</summary>
    internal void ActivateScene(Scene scene)
    {
        for (var i = 0; i < scene.roots.Count; i++)
        {
            ActivateTree(scene.roots[i]);
        }
    }

    internal void ActivateTreeOf(GameObject root) => ActivateTree(root);

    private void ActivateTree(GameObject obj)
    {
        // An inactive object ends the walk for its whole subtree. Parents are handled before their
        // children.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        OnObjectActivated(obj);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            ActivateTree(obj.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>Step 2: the old scene's objects are disabled and destroyed; routines and delayed calls die with them.</summary>
    internal void UnloadScene(Scene scene)
    {
        // DestroyNow calls RemoveRoot during the walk, hence the copy.
        var roots = scene.roots.ToArray();
        foreach (var root in roots)
        {
            DestroyNow(root);
        }

        scene.roots.Clear();
        scene.IsLive = false;
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Disable the whole tree before any destroy hook runs, so no hook sees a half-destroyed sibling as active.
        DisableTree(obj);
        DestroyTree(obj);
        // Unlinked only after the whole tree is destroyed, so destroy hooks can still reach the
        // parent.
        if (obj.Transform.Parent != null)
        {
            obj.Transform.Parent.RemoveChild(obj.Transform);
        }
        else
        {
            obj.Scene.RemoveRoot(obj);
        }

        stepListsDirty = true;
    }

    /// <summary>
    /// The due time is in scaled time, and a negative delay counts as zero.
    /// </summary>
    internal void DestroyLater(GameObject obj, float delaySeconds) =>
        pendingDestroys.Add((obj, Time.ScaledTimeExact + Math.Max(0, delaySeconds)));

    /// <summary>Destroys one component (not its object).</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // Comes first so that OnDisabled runs before OnDestroyed.
        Disable(c);
        // A component whose creation hook never ran gets Discard instead of OnDestroyed.
        if (c.IsCreated)
        {
            Safely(c, static c => c.OnDestroyed());
        }
        else
        {
            Safely(c, static c => c.Discard());
        }

        c.IsDestroyed = true;
        c.GameObject.components.Remove(c);
        // Disable returns early for a component that was not enabled, so routines are stopped here
        // too. Delayed calls are cancelled only on destruction; Disable leaves them queued.
        Routines.StopAll(c);
        DelayedCalls.Cancel(c);
        stepListsDirty = true;
    }

    /// <summary>Sends a contact or trigger callback to every enabled component of an object.</summary>
    public void DeliverContact(GameObject obj, ContactKind kind, in Contact contact)
    {
        for (var i = 0; i < obj.components.Count; i++)
        {
            var c = obj.components[i];
            // Components that did not ask for contacts, or cannot step now, are passed over.
            if ((c.Callbacks & CallbackMask.Contacts) == 0 || !c.CanStep)
            {
                continue;
            }

            // Caught per component, so one failing callback does not keep the contact from the
            // others.
            try
            {
                switch (kind)
                {
                    case ContactKind.Begin:
                        c.OnContactBegin(contact);
                        break;
                    case ContactKind.End:
                        c.OnContactEnd(contact);
                        break;
                    case ContactKind.TriggerEnter:
                        c.OnTriggerEnter(contact);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{kind} of {c} failed: {e}");
            }
        }
    }

    private void DisableTree(GameObject obj)
    {
        for (var i = 0; i < obj.components.Count; i++)
        {
            Disable(obj.components[i]);
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            DisableTree(obj.Transform.GetChild(i).GameObject);
        }
    }

    private void DestroyTree(GameObject obj)
    {
        obj.IsDestroyed = true;

        // A copy of the object's components, as destroy hooks may remove some; one list used as a stack,
        // since a hook may destroy other objects, so a destruction in a ride allocates nothing.
        var first = destroyingComponents.Count;
        destroyingComponents.AddRange(obj.components);
        for (var i = first; i < destroyingComponents.Count; i++)
        {
            var c = destroyingComponents[i];
            if (c.IsCreated)
            {
                Safely(c, static c => c.OnDestroyed());
            }
            else
            {
                Safely(c, static c => c.Discard());
            }

            c.IsDestroyed = true;
            Routines.StopAll(c);
            DelayedCalls.Cancel(c);
        }

        destroyingComponents.RemoveRange(first, destroyingComponents.Count - first);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            DestroyTree(obj.Transform.GetChild(i).GameObject);
        }
    }

    private void Create(Component c)
    {
        if (c.IsCreated || c.IsDestroyed)
        {
            return;
        }

        // Set before the hook runs, so a nested call for the same component returns at the check
        // above.
        c.IsCreated = true;
        c.CreationOrder = ++creationCounter;
        if ((c.Callbacks & CallbackMask.Quit) != 0)
        {
            quitWatchers.Add(c);
        }

        Safely(c, static c => c.OnCreate());
    }

    private void Enable(Component c)
    {
        // The component's own switch and its object's active state must both be on.
        // IsEnabledHookDone keeps OnEnabled from running twice without a Disable in between.
        if (!c.IsCreated || c.IsDestroyed || c.IsEnabledHookDone || !c.Enabled || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        c.IsEnabledHookDone = true;
        Safely(c, static c => c.OnEnabled());
        // Queued at most once at a time, however often the component is toggled before it starts.
        if (!c.IsStarted && !c.InStartQueue)
        {
            c.InStartQueue = true;
            startQueue.Add(c);
        }
    }

    private void Disable(Component c)
    {
        // Pairs the hooks: OnDisabled runs only for a component whose enable step was taken.
        if (!c.IsEnabledHookDone)
        {
            return;
        }

        c.IsEnabledHookDone = false;
        Safely(c, static c => c.OnDisabled());
        Routines.StopAll(c);
    }
}

public enum ContactKind
{
    Begin,
    End,
    TriggerEnter,
}
