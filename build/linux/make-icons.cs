// Makes the menu icon in the sizes a desktop icon theme looks for (16 to 256 pixels square, 8 bits per
// channel) from the game's 256 × 256 icon, into DIR/hicolor/<size>x<size>/apps/crumbwick.png.
//
//   dotnet run build/linux/make-icons.cs -- SOURCE.png DIR
//
// publish.sh runs it for the Linux build; install.sh copies the result, so installing needs no image tool.
#:package Raylib-cs@7.0.2
using Raylib_cs;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: make-icons.cs SOURCE.png DIR");
    return 2;
}

int[] sizes = [16, 22, 24, 32, 48, 64, 128, 256];
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var source = Raylib.LoadImage(args[0]);
if (source.Width <= 0 || source.Height <= 0)
{
    Console.Error.WriteLine($"make-icons: {args[0]} could not be read");
    return 1;
}

// Eight bits per channel, RGBA, whatever the source holds (the shipped icon has 16).
Raylib.ImageFormat(ref source, PixelFormat.UncompressedR8G8B8A8);
foreach (var size in sizes)
{
    var folder = Path.Combine(args[1], "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    var icon = Raylib.ImageCopy(source);
    if (icon.Width != size || icon.Height != size)
    {
        Raylib.ImageResize(ref icon, size, size);
    }

    var path = Path.Combine(folder, "crumbwick.png");
    var written = Raylib.ExportImage(icon, path);
    Raylib.UnloadImage(icon);
    if (!written)
    {
        Console.Error.WriteLine($"make-icons: {path} could not be written");
        return 1;
    }
}

Raylib.UnloadImage(source);
return 0;
