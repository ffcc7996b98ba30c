namespace Pebblerush.Engine;

/// <summary>A listener of an <see cref="AuthoredEvent"/> set in a template: a component of the same tree and the name of one of its methods.</summary>
public sealed class AuthoredListener
{
    /// <summary>The component whose method is called.</summary>
    public Component? Target { get; set; }

    /// <summary>The method's name; its parameters must be the event's argument types, in order.</summary>
    public string Method { get; set; } = string.Empty;
}
