using System.Collections;

namespace Starwake.Engine;

/// <summary>
/// A read-only view of an engine-owned list (an entity's children or components). <c>foreach</c> over it uses the
/// struct <see cref="Enumerator"/>, so walking a hierarchy allocates nothing; as an <see cref="IReadOnlyList{T}"/>
/// it works with every collection API. The view follows the list: it is not a copy.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    /// <summary>The allocation-free enumerator <c>foreach</c> picks.</summary>
    public Enumerator GetEnumerator() => new(_list);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    /// <summary>Walks the list by index; like <see cref="List{T}"/>'s own, it throws when the list changed meanwhile.</summary>
    public struct Enumerator
    {
        private List<T>.Enumerator _inner;

        internal Enumerator(List<T> list) => _inner = list.GetEnumerator();

        public readonly T Current => _inner.Current;

        public bool MoveNext() => _inner.MoveNext();
    }
}

/// <summary>The root entities of every live scene: the active scene's, then the survivors'. Allocation-free under <c>foreach</c>.</summary>
public readonly struct LiveRootList : IEnumerable<Entity>
{
    private readonly List<Entity> _active, _persistent;

    internal LiveRootList(List<Entity> active, List<Entity> persistent)
    {
        _active = active;
        _persistent = persistent;
    }

    public Enumerator GetEnumerator() => new(_active, _persistent);

    IEnumerator<Entity> IEnumerable<Entity>.GetEnumerator()
    {
        for (int i = 0; i < _active.Count; i++) yield return _active[i];
        for (int i = 0; i < _persistent.Count; i++) yield return _persistent[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<Entity>)this).GetEnumerator();

    /// <summary>Walks both lists by index, reading each count afresh (roots added meanwhile are seen, as before).</summary>
    public struct Enumerator
    {
        private readonly List<Entity> _a, _b;
        private int _i;
        private bool _second;
        private Entity? _current;

        internal Enumerator(List<Entity> a, List<Entity> b)
        {
            _a = a;
            _b = b;
            _i = 0;
            _second = false;
            _current = null;
        }

        public readonly Entity Current => _current!;

        public bool MoveNext()
        {
            if (!_second)
            {
                if (_i < _a.Count) { _current = _a[_i++]; return true; }
                _second = true;
                _i = 0;
            }
            if (_i < _b.Count) { _current = _b[_i++]; return true; }
            _current = null;
            return false;
        }
    }
}
