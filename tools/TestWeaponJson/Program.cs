using Brazenwings.Game;

// Writes the packaged level tables, one per aircraft, in the flat form the game reads:
//   dotnet run --project tools/TestWeaponJson [-- <assets folder>]
// Without an argument it writes to the repository's assets/Json.
Console.WriteLine("TestWeaponJson -----------------------------------------------------------");
var assets = args.Length > 0 ? args[0] : FindAssets();
var folder = Path.Combine(assets, "Json");
Directory.CreateDirectory(folder);
foreach (var (id, json) in WeaponSetTableGenerator.GenerateAll())
{
    var file = Path.Combine(folder, id + "_weaponset.txt");
    File.WriteAllText(file, json);
    Console.WriteLine(json);
    Console.WriteLine("-> " + file);
}
return 0;

static string FindAssets()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Brazenwings.sln"))) return Path.Combine(d.FullName, "assets");
    throw new DirectoryNotFoundException("Run inside the repository or pass the assets folder.");
}
