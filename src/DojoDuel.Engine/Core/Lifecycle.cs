/*
 * Drives components from waking to destruction: Activate walks an object's tree and wakes and
 * enables its components, Enable puts those that want updates in the live list and queues a first
 * Start, and RunStarts and Run then make the per-frame calls. Disabling leaves a null hole in the
 * live list, which Compact closes once no pass is running, so indices stay valid during a pass.
 * Objects queued for destruction wait for FlushDestroyed, while DestroyImmediate works at once.
 * Runtime.Step calls RunStarts before the fixed steps and again before LateUpdate.
 */
namespace DojoDuel.Engine;

/// <summary>Calls the component hooks in order and keeps the list of components that get per-frame calls.</summary>
public sealed class Lifecycle
{
    readonly Runtime runtime;
    readonly List<Component> live = new(256);
    readonly List<Component> pendingStart = new(64);
    readonly List<Component> startBatch = new(64);
    readonly List<GameObject> destroyQueue = new(16);
    readonly List<GameObject> destroyBatch = new(16);
    /// <summary>
    /// Depth of Run calls under way, a count because a hook may start another pass; Compact waits
    /// for zero.
    /// </summary>
    int iterating;

    internal Lifecycle(Runtime pRuntime) => runtime = pRuntime;

    /// <summary>
    /// A fault in one component's hook is logged and the frame goes on, so one broken behaviour cannot take the
    /// whole game (and the player's progress) down with it.
    /// </summary>
    internal void Report(Component c, string pHook, Exception e)
    {
        faultCount++;
        runtime.Log.Log($"Exception in {c.GetType().Name}.{pHook} on \"{c.gameObject.name}\": {e.GetType().Name}: {e.Message}");
    }

    /// <summary>How many hook or sequence faults have been logged so far.</summary>
    public int faultCount { get; private set; }

    /// <summary>
    /// Holes count too until the next Compact.
    /// </summary>
    public int LiveCount => live.Count;

    internal void AwakeAndEnable(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.Awake(); } catch (Exception e) { Report(c, nameof(c.Awake), e); }
            // Awake may have destroyed the component or switched its object off, and then it must
            // not be enabled.
            if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled) Enable(c);
    }

    internal void Enable(Component c)
    {
        if (c.enabledCalled || c.destroyed) return;
        // Set before the hook, so a nested call returns at the guard above and an OnEnable that
        // throws is still paired with OnDisable.
        c.enabledCalled = true;
        if (c.WantsUpdates && c.updateSlot < 0)
        {
            c.updateSlot = live.Count;
            live.Add(c);
        }
        // Re-enabling before the first Start must not queue the component twice.
        if (!c.started && !pendingStart.Contains(c)) pendingStart.Add(c);
        c.Register(runtime.Registry);
        try { c.OnEnable(); } catch (Exception e) { Report(c, nameof(c.OnEnable), e); }
    }

    internal void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        RemoveLive(c);
        try { c.OnDisable(); } catch (Exception e) { Report(c, nameof(c.OnDisable), e); }
        c.Unregister(runtime.Registry);
    }

    void RemoveLive(Component c)
    {
        int slot = c.updateSlot;
        if (slot < 0) return;
        c.updateSlot = -1;
        // Mark the hole; the list is compacted outside iteration so update order stays stable.
        live[slot] = null!;
        holes++;
    }

    int holes;

    void Compact()
    {
        // Moving entries during a pass would make Run skip or repeat components. Otherwise
        // survivors slide down in order: [A, hole, C] becomes [A, C], with C's updateSlot going
        // from 2 to 1.
        if (holes == 0 || iterating > 0) return;
        int w = 0;
        for (int r = 0; r < live.Count; r++)
        {
            var c = live[r];
            if (c == null) continue;
            c.updateSlot = w;
            live[w++] = c;
        }
        live.RemoveRange(w, live.Count - w);
        holes = 0;
    }

    internal void Activate(GameObject go)
    {
        // An inactive child stops the walk here, so its subtree stays asleep until it is activated
        // itself.
        if (!go.activeSelf || go.destroyed) return;
        go.awakeDone = true;
        for (int i = 0; i < go.components.Count; i++) AwakeAndEnable(go.components[i]);
        for (int i = 0; i < go.transform.childCount; i++) Activate(go.transform.GetChild(i).gameObject);
    }

    /// <summary>
    /// Children go first, the reverse of Activate. An inactive child is skipped together with
    /// everything below it.
    /// </summary>
    internal void Deactivate(GameObject go)
    {
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var child = go.transform.GetChild(i).gameObject;
            if (child.activeSelf) Deactivate(child);
        }
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            runtime.Coroutines.StopAll(c);
            if (c.awoken) Disable(c);
        }
    }

    internal void QueueDestroy(GameObject go) => destroyQueue.Add(go);

    /// <summary>Removes an object at once: disable, destroy hooks, unlink from its parent or scene.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.destroyed) return;
        // Backwards, because each destroyed child takes itself out of this list through
        // DetachChild.
        for (int i = go.transform.childCount - 1; i >= 0; i--) DestroyImmediate(go.transform.GetChild(i).gameObject);
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            runtime.Coroutines.StopAll(c);
            // Whatever was enabled is disabled first, a scene being unloaded included, so no registry keeps it.
            if (c.enabledCalled) Disable(c);
            else RemoveLive(c);
            // A RunStarts batch may still hold the component; the destroyed flag makes it skip.
            pendingStart.Remove(c);
            if (c.awoken) { try { c.OnDestroy(); } catch (Exception e) { Report(c, nameof(c.OnDestroy), e); } }
            c.destroyed = true;
        }
        go.destroyed = true;
        if (go.transform.parent != null) go.transform.parent.DetachChild(go.transform);
        else runtime.Scenes.RemoveRoot(go);
    }

    internal void RunStarts()
    {
        // Loops until the queue is empty, so a component enabled by another's Start is handled in
        // this same call; the copy lets Start add to pendingStart meanwhile.
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                if (c.started || c.destroyed) continue;
                // Dropped from the queue, not lost: started is still false, so the next Enable
                // queues it again.
                if (!c.isActiveAndEnabled) continue;
                c.started = true;
                try { c.Start(); } catch (Exception e) { Report(c, nameof(c.Start), e); }
            }
        }
        startBatch.Clear();
    }

    /// <summary>The per-frame hooks that run over every live component, in one loop.</summary>
    internal enum Hook { FixedUpdate, Update, LateUpdate, Pause, Resume }

    internal void Run(Hook pHook)
    {
        iterating++;
        // Count taken up front: a component enabled by a hook joins at the end and waits for the
        // next pass.
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            var c = live[i];
            if (c == null || !c.enabledCalled) continue;
            // Pause notifications reach components that have not started yet; the frame hooks do not.
            if (!c.started && pHook is not (Hook.Pause or Hook.Resume)) continue;
            try
            {
                switch (pHook)
                {
                    case Hook.FixedUpdate: c.FixedUpdate(); break;
                    case Hook.Update: c.Update(); break;
                    case Hook.LateUpdate: c.LateUpdate(); break;
                    case Hook.Pause: c.OnApplicationPause(true); break;
                    case Hook.Resume: c.OnApplicationPause(false); break;
                }
            }
            catch (Exception e)
            {
                Report(c, HookName(pHook), e);
            }
        }
        iterating--;
        Compact();
    }

    static string HookName(Hook pHook) => pHook switch
    {
        Hook.FixedUpdate => nameof(Component.FixedUpdate),
        Hook.Update => nameof(Component.Update),
        Hook.LateUpdate => nameof(Component.LateUpdate),
        _ => nameof(Component.OnApplicationPause),
    };

    internal void FlushDestroyed()
    {
        // OnDestroy may queue more objects, so this repeats until none are left; an object queued
        // twice returns at DestroyImmediate's first check.
        while (destroyQueue.Count > 0)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            for (int i = 0; i < destroyBatch.Count; i++) DestroyImmediate(destroyBatch[i]);
        }
        destroyBatch.Clear();
        Compact();
    }
}
