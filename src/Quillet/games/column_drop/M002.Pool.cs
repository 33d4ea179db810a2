using Quillet.Platform;

namespace Quillet.Games.ColumnDrop;

// The block-view pool lives with the model so every board and chain step shares one set of views.
public sealed partial class M002
{
    private readonly Queue<SceneObject> m_blockPool = new();

    public int PooledBlockCount => m_blockPool.Count;

    /// <summary>A block view for a cell under <paramref name="parent"/>: a pooled one if any is left, else a new one.</summary>
    public SceneObject CreateBlock(int number, int idx, SceneObject parent)
    {
        SceneObject? obj = null;
        while (m_blockPool.Count > 0)
        {
            var o = m_blockPool.Dequeue();
            // views that went down with an unloaded board cannot come back
            if (!o.IsDestroyed && o.GetComponent<G00201>() != null) { obj = o; break; }
        }
        obj ??= Engine.Instance.Resources.Instantiate(G002Prefabs.Block, parent);
        obj.SetActive(true);
        obj.SetParent(parent, false);
        obj.GetComponent<G00201>()!.Init(number, idx);
        return obj;
    }

    /// <summary>Puts a block view away: hidden, still, queued once.</summary>
    public void RecoverBlock(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.SetActive(false);
        obj.GetComponent<G00201>()?.StopAnimations();
        if (!m_blockPool.Contains(obj)) m_blockPool.Enqueue(obj);
    }
}
