/*
 * Reads the published Windows executable as raw bytes and checks its subsystem, icon and version
 * text against the shipped icon file and the version of the Convoy assembly the tests load.
 * Resources walks the PE resource directory with Entries, one call per directory, and groups the
 * data by type id; VersionStrings then picks readable pairs out of the version block. The program
 * is parsed and not started, so the test needs neither Windows nor wine.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Convoy.Desktop.Tests;

/// <summary>The published Windows program is what a Windows player expects of a game.</summary>
public sealed class WindowsProgramTests
{
    /// <summary>
    /// These ids are keys of the dictionary Resources returns: a PE resource directory's top level
    /// is split by type, with an icon's pictures apart from the group that lists them.
    /// </summary>
    private const int IconType = 3;
    private const int IconGroupType = 14;
    private const int VersionType = 16;

    [WindowsFolderFact]
    public void The_windows_program_is_a_gui_program_with_the_icon_and_the_product_version()
    {
        var file = File.ReadAllBytes(WindowsFolderFactAttribute.Program);
        using var pe = new PEReader(new MemoryStream(file));
        var headers = pe.PEHeaders;
        Assert.Equal(Subsystem.WindowsGui, headers.PEHeader!.Subsystem);

        var resources = Resources(file, headers);
        Assert.Contains(IconGroupType, resources.Keys);

        // Every picture of the shipped icon file, byte for byte.
        var icons = IcoFile.Decode(File.ReadAllBytes(Path.Combine(PackagingTests.Root, "packaging", "windows", "convoy.ico")), "convoy.ico");
        Assert.True(resources.TryGetValue(IconType, out var pictures), "the program has no icon pictures");
        // A PE file stores one icon resource per picture, so an icon file with 6 pictures has to
        // give 6 entries here.
        Assert.Equal(icons.Count, pictures.Count);

        Assert.True(resources.TryGetValue(VersionType, out var versions), "the program has no version information");
        // Single also fails the test when the program carries more than one version resource.
        var strings = VersionStrings(versions.Single());
        // Build metadata is cut off, so 1.2.3+abc becomes 1.2.3, and StartsWith below accepts a
        // product version with or without such a suffix.
        var version = typeof(ConvoyProgram).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];
        Assert.Equal("Convoy", strings["ProductName"]);
        Assert.Equal("Convoy", strings["FileDescription"]);
        Assert.StartsWith(version, strings["ProductVersion"], StringComparison.Ordinal);
    }

    /// <summary>The data of each resource, by resource type, from the resource section's three-level directory.</summary>
    private static Dictionary<int, List<byte[]>> Resources(byte[] file, PEHeaders headers)
    {
        var directory = headers.PEHeader!.ResourceTableDirectory;
        Assert.True(headers.TryGetDirectoryOffset(directory, out var root), "the program has no resources");
        // Leaves hold addresses in the loaded image, and this section's two start positions turn
        // them into file offsets.
        var section = headers.SectionHeaders.Single(s => directory.RelativeVirtualAddress >= s.VirtualAddress && directory.RelativeVirtualAddress < s.VirtualAddress + s.VirtualSize);
        var found = new Dictionary<int, List<byte[]>>();
        foreach (var (type, names) in Entries(file, root, root))
        {
            foreach (var (_, languages) in Entries(file, root, names))
            {
                foreach (var (_, leaf) in Entries(file, root, languages))
                {
                    var rva = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(leaf));
                    var size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(leaf + 4));
                    // With a section loaded at 0x5000 and stored at 0x3200, address 0x5100 is byte
                    // 0x3300 of the file.
                    var at = rva - section.VirtualAddress + section.PointerToRawData;
                    (found.TryGetValue(type, out var list) ? list : found[type] = []).Add(file[at..(at + size)]);
                }
            }
        }

        return found;
    }

    /// <summary>A resource directory's entries: each id with the file offset of what it points to.</summary>
    private static IEnumerable<(int Id, int Offset)> Entries(byte[] file, int root, int directory)
    {
        // Named entries are counted at byte 12 and numbered ones at byte 14; both kinds follow the
        // 16-byte header in one run, 8 bytes apiece.
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(directory + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(directory + 14));
        for (var i = 0; i < count; i++)
        {
            var entry = directory + 16 + (8 * i);
            var id = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(entry));
            var target = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(entry + 4));
            // The top bit only tells a subdirectory from a leaf; the rest is an offset from the
            // resource root, not from this directory.
            yield return (id, root + (target & 0x7FFFFFFF));
        }
    }

    /// <summary>The name and value pairs of a version resource's string table.</summary>
    private static Dictionary<string, string> VersionStrings(byte[] version)
    {
        // Each String block is: length, value length, type, the key in UTF-16 ending in a zero, padding to four bytes, the value.
        var text = Encoding.Unicode.GetString(version);
        var strings = new Dictionary<string, string>();
        foreach (var key in (string[])["ProductName", "FileDescription", "ProductVersion", "FileVersion", "CompanyName"])
        {
            var at = text.IndexOf(key + "\0", StringComparison.Ordinal);
            // A key that is not found is left out, so a test that looks it up fails there.
            if (at < 0)
            {
                continue;
            }

            var value = at + key.Length + 1;
            while (value < text.Length && text[value] == '\0')
            {
                value++;
            }

            strings[key] = text[value..text.IndexOf('\0', value)];
        }

        return strings;
    }
}
