namespace Engine;

/// <summary>
/// A safe reference to a pooled tween: it remembers the tween's version, so once that tween has completed or been
/// killed (and perhaps reused for another) the handle reports inactive and its Kill does nothing.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween, int version)
    {
        _tween = tween;
        _version = version;
    }

    /// <summary>A handle to nothing; never active.</summary>
    public static TweenHandle None => default;

    public bool IsActive => _tween != null && _tween._version == _version && _tween.IsActive;

    /// <summary>Kills the tween if this handle still refers to it; see <see cref="Tween.Kill"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (_tween != null && _tween._version == _version) _tween.Kill(complete);
    }

    /// <summary>Same as <c>Kill(true)</c>.</summary>
    public void Complete() => Kill(true);

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _version == other._version;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_tween, _version);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
