using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Pebblerush.Engine.Tests")]
