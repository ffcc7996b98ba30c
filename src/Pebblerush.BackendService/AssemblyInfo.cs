using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Pebblerush.BackendService.Tests")]
[assembly: InternalsVisibleTo("Pebblerush.Bench")]
[assembly: InternalsVisibleTo("Pebblerush.Host")]
[assembly: InternalsVisibleTo("Pebblerush.Scenarios.Tests")]
