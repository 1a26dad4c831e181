/*
 * Ties the files under packaging to the code that draws the icon. Each icon test draws the picture
 * again and compares it with the checked-in file pixel by pixel, after decoding it, so a different
 * compression of the same picture still passes. With the environment variable set to 1, the same
 * tests first write the file and then check what they wrote. Root finds the repository for these
 * paths, and MenuEntryTests uses it too.
 */
namespace Convoy.Desktop.Tests;

public sealed class PackagingTests
{
    private const string Regenerate = "CONVOY_WRITE_ICON";

    public static string Root
    {
        get
        {
            // Climbs from the test output folder until a folder holds the solution file; at the
            // top of the drive Parent is null and the loop ends in the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Convoy.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
        }
    }

    private static string IconPath => Path.Combine(Root, "packaging", "linux", "convoy.png");

    /// <summary>The shipped icon file is the picture the window draws; <c>CONVOY_WRITE_ICON=1</c> writes it anew.</summary>
    [Fact]
    public void The_shipped_icon_file_is_the_icon_the_program_draws()
    {
        var pixels = AppIcon.Draw(AppIcon.FileSize);
        // Writing comes before the checks, so a regenerating run also proves that encoding and
        // decoding give back the drawn pixels.
        if (Environment.GetEnvironmentVariable(Regenerate) == "1")
        {
            File.WriteAllBytes(IconPath, PngWriter.Encode(AppIcon.FileSize, AppIcon.FileSize, pixels));
        }

        Assert.True(File.Exists(IconPath), $"{IconPath} is missing; run the tests once with {Regenerate}=1");
        var shipped = PngImage.Load(IconPath);
        Assert.Equal((AppIcon.FileSize, AppIcon.FileSize), (shipped.Width, shipped.Height));
        for (var y = 0; y < shipped.Height; y++)
        {
            for (var x = 0; x < shipped.Width; x++)
            {
                // Four bytes a pixel, row by row: in a picture 16 wide, (3, 2) starts at ((2 × 16)
                // + 3) × 4 = 140.
                var i = ((y * shipped.Width) + x) * 4;
                if (shipped[x, y] != (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]))
                {
                    Assert.Fail($"{IconPath} differs from AppIcon.Draw at ({x}, {y}); run the tests with {Regenerate}=1 to write it anew");
                }
            }
        }

        // Mostly opaque in the middle, clear in the corners: a rounded square, not a blank.
        Assert.Equal(0, shipped[0, 0].A);
        // This fixed point needs a picture at least 129 pixels wide and high; a smaller FileSize
        // would put it outside the image.
        Assert.Equal(255, shipped[128, 128].A);
    }

    private static string WindowsIconPath => Path.Combine(Root, "packaging", "windows", "convoy.ico");

    /// <summary>The icon the Windows program carries holds the drawn picture at each size Windows shows; <c>CONVOY_WRITE_ICON=1</c> writes it anew.</summary>
    [Fact]
    public void The_windows_icon_file_is_the_icon_the_program_draws_at_every_size()
    {
        // The order matters as well as the values: the decoded entries are compared with this list
        // as a sequence. Changing it means writing the icon file anew.
        int[] sizes = [16, 24, 32, 48, 64, AppIcon.FileSize];
        if (Environment.GetEnvironmentVariable(Regenerate) == "1")
        {
            File.WriteAllBytes(WindowsIconPath, IcoFile.Encode([.. sizes.Select(static s => (s, PngWriter.Encode(s, s, AppIcon.Draw(s))))]));
        }

        Assert.True(File.Exists(WindowsIconPath), $"{WindowsIconPath} is missing; run the tests once with {Regenerate}=1");
        var shipped = IcoFile.Decode(File.ReadAllBytes(WindowsIconPath), WindowsIconPath);
        Assert.Equal(sizes, shipped.Select(static e => e.Size));
        foreach (var (size, image) in shipped)
        {
            Assert.Equal((size, size), (image.Width, image.Height));
            var pixels = AppIcon.Draw(size);
            for (var i = 0; i < size * size; i++)
            {
                // Turns the running pixel number back into a column and a row: at size 16, pixel
                // 35 is (3, 2).
                var (x, y) = (i % size, i / size);
                if (image[x, y] != (pixels[i * 4], pixels[(i * 4) + 1], pixels[(i * 4) + 2], pixels[(i * 4) + 3]))
                {
                    Assert.Fail($"{WindowsIconPath} at {size} px differs from AppIcon.Draw at ({x}, {y}); run the tests with {Regenerate}=1 to write it anew");
                }
            }
        }
    }

    [Fact]
    public void The_desktop_entry_starts_the_program_beside_it_with_its_icon()
    {
        var entry = File.ReadAllLines(Path.Combine(Root, "packaging", "linux", "convoy.desktop"));

        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Type=Application", entry);
        Assert.Contains("Name=Convoy", entry);
        Assert.Contains("Icon=convoy", entry);
        // Only the parts of these two lines that matter are checked, so the command's other words
        // and further categories may change freely.
        Assert.Contains(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal) && l.Contains("Convoy.Desktop", StringComparison.Ordinal));
        Assert.Contains(entry, l => l.StartsWith("Categories=", StringComparison.Ordinal) && l.Contains("Game", StringComparison.Ordinal));
    }
}
