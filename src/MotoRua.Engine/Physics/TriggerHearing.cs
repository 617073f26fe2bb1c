namespace MotoRua.Engine;

/// <summary>
/// Who hears a collider's trigger pairs: a callback on its object or its body's that hears every collider
/// (<see cref="All"/>), or only those bearing <see cref="Tag"/>; with the collider's own tag.
/// </summary>
internal readonly record struct TriggerHearing(bool All, string? Tag, string Own)
{
    public bool Listens => All || Tag != null;

    /// <summary>
    /// Whether a pair of the two is kept: some callback on either side hears the other, or neither side has any (one
    /// added later then hears the overlap going on, as it would have).
    /// </summary>
    public static bool Keep(in TriggerHearing a, in TriggerHearing b) =>
        a.All || b.All || (a.Tag != null && a.Tag == b.Own) || (b.Tag != null && b.Tag == a.Own) || (!a.Listens && !b.Listens);
}
