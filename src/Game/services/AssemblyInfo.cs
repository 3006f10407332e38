using System.Runtime.CompilerServices;

// The service tests drive the client side headless and reset its process-wide state between cases.
[assembly: InternalsVisibleTo("Brazenwings.Server.Tests")]
