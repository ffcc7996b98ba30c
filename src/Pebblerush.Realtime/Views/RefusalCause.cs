using System.Collections.Concurrent;

namespace Pebblerush.Realtime;

/// <summary>
/// Why a client refused a peer's message. Each cause is one instance, declared once as a static field beside the
/// code that refuses, so counters key on it and tests name it instead of matching log text. A cause either tells the
/// whole story ("LayingSkill Lay with a die outside 1-6") or is shared by several calls ("from a non-owner") and is
/// counted with the refused call as its subject.
/// </summary>
public sealed class RefusalCause
{
    // A memo of a pure function, so there is nothing to reset; concurrent because tests share it across threads.
    private static readonly ConcurrentDictionary<(Type Receiver, string Call), string> s_callsOn = new();

    /// <summary>
    /// A cause whose log line says "refused {text}", or, counted with a subject, "refused {subject} {text}" (or
    /// "refused {text} {subject}" with <paramref name="subjectAfter"/>, for a subject such as a property's name that
    /// reads best last).
    /// </summary>
    public RefusalCause(string text, bool subjectAfter = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        Text = text;
        SubjectAfter = subjectAfter;
    }

    /// <summary>The cause as its log line says it.</summary>
    public string Text { get; }

    /// <summary>Whether a subject follows the cause's text in its line, rather than leading it.</summary>
    public bool SubjectAfter { get; }

    /// <summary>
    /// The cause counted with <paramref name="subject"/> (or none) as text: the same in every client's load context,
    /// so a probe across a client sandbox can name a cause without the typed instance of that context.
    /// </summary>
    public string KeyOf(string? subject = null) => subject is null ? Text : SubjectAfter ? Text + " " + subject : subject + " " + Text;

    /// <summary>
    /// The subject naming <paramref name="call"/> received by a <paramref name="receiver"/> type, where several types
    /// share a call's name ("ElectricYoyoCore WorkAffector"): made once per pair, so a refusal allocates nothing.
    /// </summary>
    public static string CallOn(Type receiver, string call)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        ArgumentNullException.ThrowIfNull(call);
        return s_callsOn.GetOrAdd((receiver, call), static pair => pair.Receiver.Name + " " + pair.Call);
    }

    /// <inheritdoc/>
    public override string ToString() => Text;
}
