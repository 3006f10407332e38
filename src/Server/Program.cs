using Brazenwings.Server;

// dotnet run --project src/Server -- --urls http://127.0.0.1:5080
ServerApp.Create(args).Run();
