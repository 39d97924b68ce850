using Shardfall.Tools.IconGen;

// Writes the game's icon, drawn from code, into the folder given (default: the current one):
//   shardfall.png  256 px, for the Linux desktop entry and the window managers
//   shardfall.ico  16, 32, 48 and 256 px, beside the Windows executable
//   shardfall.icns 128, 256 and 512 px, in the macOS application bundle
// The same bytes every run.
string dir = args.Length > 0 ? args[0] : ".";
Directory.CreateDirectory(dir);
File.WriteAllBytes(Path.Combine(dir, "shardfall.png"), Png.Encode(IconPainter.Paint(256), 256));
File.WriteAllBytes(Path.Combine(dir, "shardfall.ico"), IconFiles.Ico(16, 32, 48, 256));
File.WriteAllBytes(Path.Combine(dir, "shardfall.icns"), IconFiles.Icns());
Console.WriteLine($"icon: shardfall.png, shardfall.ico, shardfall.icns in {Path.GetFullPath(dir)}");
