using System.Collections;

namespace Flagflow.Engine;

/// <summary>
/// The live components of one type in a list, walked in order. A struct with a struct enumerator, so a
/// foreach over it allocates nothing (the per-frame drawing walks these every frame).
/// </summary>
public readonly struct ComponentQuery<T> : IEnumerable<T> where T : class
{
    private readonly List<Component> _list;

    internal ComponentQuery(List<Component> list) { _list = list; }

    public Enumerator GetEnumerator() => new(_list);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private List<Component>.Enumerator _inner;
        private T? _current;

        internal Enumerator(List<Component> list) { _inner = list.GetEnumerator(); _current = null; }

        public readonly T Current => _current!;
        readonly object IEnumerator.Current => _current!;

        public bool MoveNext()
        {
            while (_inner.MoveNext())
            {
                var c = _inner.Current;
                if (!c.IsDestroyed && c is T t) { _current = t; return true; }
            }
            _current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
        public void Dispose() => _inner.Dispose();
    }
}
