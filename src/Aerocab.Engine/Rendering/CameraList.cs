using System.Collections;

namespace Aerocab.Engine;

/// <summary>
/// A read-only view of a scene's cameras whose <c>foreach</c> walks the list itself: read every
/// frame, an <see cref="IReadOnlyList{T}"/> would box its enumerator each time.
/// </summary>
public readonly struct CameraList : IReadOnlyList<Camera>
{
    private static readonly List<Camera> None = new();
    private readonly List<Camera>? list;

    internal CameraList(List<Camera> list) => this.list = list;

    public int Count => (list ?? None).Count;

    public Camera this[int index] => (list ?? None)[index];

    public List<Camera>.Enumerator GetEnumerator() => (list ?? None).GetEnumerator();

    IEnumerator<Camera> IEnumerable<Camera>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
