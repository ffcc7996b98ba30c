namespace Pebblerush.Realtime;

/// <summary>Marks a method of a component as callable by remote calls on its object's network view. Unmarked methods are never called.</summary>
/// <remarks>A received int array given to an int-array parameter is reused by a later call: a method copies what it keeps.</remarks>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class RemoteCallAttribute : Attribute
{
}
