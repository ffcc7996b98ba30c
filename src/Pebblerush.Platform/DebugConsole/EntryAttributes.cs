namespace Pebblerush.Platform.DebugConsole;

/// <summary>Puts an option's property or action into a category of the console; "Default" without it.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method, AllowMultiple = false)]
public sealed class ConsoleCategoryAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Orders an entry within its category: lower first, ties in declaration order; 0 without it.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method, AllowMultiple = false)]
public sealed class ConsoleOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>The text the console shows for an entry in place of its member name.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method, AllowMultiple = false)]
public sealed class ConsoleDisplayNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>How far one press of a number entry's up or down button moves it; 1 without it.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false)]
public sealed class ConsoleStepAttribute(double step) : Attribute
{
    public double Step { get; } = step;
}

/// <summary>The bounds that the console keeps a number entry in, both included.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false)]
public sealed class ConsoleRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}
