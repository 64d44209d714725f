#pragma warning disable IDE1006
using System.Collections;

namespace Orvex.Resource;

/// <summary>
/// A load that may finish later. Routines wait on it as an enumerator: each step says more is to come
/// while <see cref="isDone"/> is false; the current item is always null.
/// </summary>
public abstract class IAssetBundleLoaderAsync : IEnumerator
{
    public virtual bool MoveNext() => !isDone;

    public virtual object? Current => null;

    public virtual void Reset() { }

    public abstract bool isDone { get; }

    public abstract float progress { get; }

    public abstract object? asset { get; }
}
