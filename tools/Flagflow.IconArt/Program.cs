using Flagflow.IconArt;

// Renders the application icon into content/icon (run from anywhere inside the repository).
string root = Directory.GetCurrentDirectory();
while (!File.Exists(Path.Combine(root, "Flagflow.slnx")))
    root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("Run this inside the Flagflow repository.");

var folder = Path.Combine(root, IconSet.Folder);
Directory.CreateDirectory(folder);
foreach (var (name, bytes) in IconSet.Render())
{
    File.WriteAllBytes(Path.Combine(folder, name), bytes);
    Console.WriteLine($"{IconSet.Folder}/{name}: {bytes.Length} bytes");
}
