using RotorMech.Game.Content;

// Writes the cross promotion's game lists and icons into the game's resources:
//   dotnet run --project tools/RotorMech.PromoGen [-- FOLDER]
// FOLDER defaults to src/RotorMech.Game/Resources/CrossPromotion below the current directory.
string root = args.Length > 0 ? args[0] : Path.Combine("src", "RotorMech.Game", "Resources", "CrossPromotion");
PromoCatalog.WriteAll(root);
Console.WriteLine($"Cross promotion lists and icons written to {Path.GetFullPath(root)}");
