using Korvane.Cloud;

// dotnet run --project src/Cloud -c Release -- --urls http://127.0.0.1:5080
var app = CloudApp.Build(args);
app.Run();
