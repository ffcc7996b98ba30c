namespace Pebblerush.Realtime;

/// <summary>Marks a method of a component as callable by remote calls on its object's network view. Unmarked methods are never called.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class RemoteCallAttribute : Attribute
{
}
