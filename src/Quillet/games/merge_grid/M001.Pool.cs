using Quillet.Platform;

namespace Quillet.Games.MergeGrid;

// The block-view pool lives with the model so every board and chain step shares one set of views.
public sealed partial class M001
{
    /// <summary>A block view was tapped (raised by the view; the board listens).</summary>
    public Action<G00101>? DoClickBlock;

    private readonly Queue<SceneObject> m_blockPool = new();

    /// <summary>Inactive block views waiting for reuse, oldest first.</summary>
    public int PooledBlockCount => m_blockPool.Count;

    /// <summary>A block view for a cell: a pooled one if any is left, else a new one from the template.</summary>
    public SceneObject CreateBlock(int number, int index, SceneObject parent)
    {
        SceneObject? obj = null;
        while (m_blockPool.Count > 0)
        {
            var o = m_blockPool.Dequeue();
            // views that went down with an unloaded board cannot come back
            if (!o.IsDestroyed && o.GetComponent<G00101>() != null) { obj = o; break; }
        }
        obj ??= Engine.Instance.Resources.Instantiate(G001Prefabs.Block, parent);
        obj.SetActive(true);
        obj.GetComponent<G00101>()!.Init(number, index);
        obj.SetParent(parent, false);
        return obj;
    }

    /// <summary>Puts a block view away: hidden, still, deaf to taps, queued once.</summary>
    public void RecoverBlock(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.SetActive(false);
        var view = obj.GetComponent<G00101>();
        if (view != null)
        {
            view.StopAnimations();
            view.btn_block.OnClick.RemoveAllListeners();
        }
        if (!m_blockPool.Contains(obj)) m_blockPool.Enqueue(obj);
    }
}
