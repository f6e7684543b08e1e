namespace Velvora.Game.Core;

/// <summary>First-in first-out pool of idle items, up to a maximum; the surplus goes to the release action.</summary>
public class ObjectPool<T> where T : class
{
    private readonly Queue<T?> mPool = new();
    private readonly Func<T> mFactoryFunc;
    private readonly Action<T> mReleaseAction;
    private readonly int mMaxCount;

    public ObjectPool(Func<T> factory, Action<T> release, int max = 32)
    {
        mFactoryFunc = factory;
        mReleaseAction = release;
        mMaxCount = max;
    }

    public int IdleCount => mPool.Count;

    public T Offer()
    {
        if (mPool.Count > 0 && mPool.Dequeue() is { } item && IsReal(item)) return item;
        return mFactoryFunc();
    }

    public void Into(T? item)
    {
        if (item is null) return;
        if (mPool.Count < mMaxCount) mPool.Enqueue(item);
        else mReleaseAction(item);
    }

    public void Clear(int surplus = 0)
    {
        if (surplus < 0) surplus = 0;
        while (mPool.Count > surplus)
        {
            var item = mPool.Dequeue();
            if (item is not null && IsReal(item)) mReleaseAction(item);
        }
    }

    /// <summary>An item that was destroyed while idle is not handed out again.</summary>
    protected virtual bool IsReal(T item) => item is not IDestroyable d || !d.IsDestroyed;
}

/// <summary>Something that can be destroyed behind the pool's back (scene objects).</summary>
public interface IDestroyable
{
    bool IsDestroyed { get; }
}
