using Flagflow.Engine;

namespace Flagflow.Game.Platform;

/// <summary>
/// A component that redoes its work whenever the player changes language, and once each time it is enabled,
/// so a text or a layout never shows the language it was built in.
/// </summary>
public abstract class LanguageFollower : Component
{
    private ILocalization? _layer;

    protected override void OnEnable()
    {
        Refresh();
        _layer = Localization.Current;
        if (_layer is not null) Followers.Of(Runtime, _layer).Add(this);
    }

    protected override void OnDisable()
    {
        if (_layer is not null) Followers.Of(Runtime, _layer).Remove(this);
        _layer = null;
    }

    public abstract void Refresh();

    /// <summary>
    /// The enabled followers of one localization layer, in the order they were enabled. A list instead of
    /// one handler each on the layer's event: every handler added to or taken from an event with many makes
    /// a new list of them, garbage on each panel shown or hidden. Kept by the runtime, one per layer.
    /// </summary>
    private sealed class Followers
    {
        private readonly ILocalization _layer;
        private readonly List<LanguageFollower> _enabled = new(256);
        private readonly List<LanguageFollower> _refreshing = new(256);

        private Followers(ILocalization layer)
        {
            _layer = layer;
            layer.LanguageChanged += RefreshAll;
        }

        public static Followers Of(Runtime rt, ILocalization layer)
        {
            var all = rt.GetSystem(static _ => new Dictionary<ILocalization, Followers>(ReferenceEqualityComparer.Instance));
            if (!all.TryGetValue(layer, out var followers)) all.Add(layer, followers = new Followers(layer));
            return followers;
        }

        public void Add(LanguageFollower f) => _enabled.Add(f);

        // By reference, from the end (the last enabled go first): a list's Remove would ask for a comparer.
        public void Remove(LanguageFollower f)
        {
            for (int i = _enabled.Count - 1; i >= 0; i--)
                if (ReferenceEquals(_enabled[i], f)) { _enabled.RemoveAt(i); return; }
        }

        private void RefreshAll()
        {
            // A copy: a refresh may show or hide other followers. One still enabled under this layer redoes its work.
            var those = _refreshing.Count == 0 ? _refreshing : new List<LanguageFollower>(_enabled.Count);
            those.AddRange(_enabled);
            try
            {
                foreach (var f in those)
                    if (ReferenceEquals(f._layer, _layer)) f.Refresh();
            }
            finally { those.Clear(); }
        }
    }
}
