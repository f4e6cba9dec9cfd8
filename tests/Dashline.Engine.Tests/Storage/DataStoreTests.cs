/*
 * Exercises DataStore against real files, each test in its own TempFolder. Names are
 * slash-separated and relative to the store's folder, and those that would leave it must be
 * refused before anything is written. Writes go to a temporary file first and replace the target
 * once complete, so several tests list the folder's files as well as reading the content. A
 * temporary file orphaned by a crash is cleared when the next store is constructed on that folder.
 */
using System.Text;
using Dashline.Engine.Storage;

namespace Dashline.Engine.Tests.Storage;

public class DataStoreTests
{
    [Fact]
    public void WriteThenRead_RoundTripsBytesAndTextAndCreatesFolders()
    {
        using var temp = new TempFolder();
        // Neither "data" nor its "pictures" subfolder has been made by the test, so the writes
        // must create both.
        var store = new DataStore(temp.File("data"));

        store.WriteAllBytes("pictures/a.bin", new byte[] { 1, 2, 3 });
        store.WriteAllText("save.json", "{\"coins\":12}");

        Assert.Equal(new byte[] { 1, 2, 3 }, store.ReadAllBytes("pictures/a.bin"));
        Assert.Equal("{\"coins\":12}", store.ReadAllText("save.json"));
        Assert.True(File.Exists(Path.Combine(temp.Path, "data", "pictures", "a.bin")));
        Assert.True(store.Exists("save.json"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Rewrite_KeepsTheFilesMode_AndGoesThroughASymbolicLinkToItsTarget()
    {
        using var temp = new TempFolder();
        var store = new DataStore(temp.Path);
        Directory.CreateDirectory(temp.File("real"));
        File.WriteAllText(temp.File("real/save.json"), "old");
        // Owner-only read and write differs from the usual mode of a new file, so a replacement
        // that forgot to copy the mode would show up below.
        var privateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        File.SetUnixFileMode(temp.File("real/save.json"), privateMode);
        // The link's target is relative, so it resolves against the folder holding the link, not
        // the process's current directory.
        File.CreateSymbolicLink(temp.File("save.json"), "real/save.json");

        // Both ways of writing are run, as each has to follow the link and keep the mode.
        store.WriteAllText("save.json", "new");
        store.Write("save.json", s => s.Write("newer"u8));

        // Replacing the link itself with a plain file would still read back correctly through the
        // store, so the link, the target's content and its mode are checked separately.
        Assert.Equal("real/save.json", new FileInfo(temp.File("save.json")).LinkTarget);
        Assert.Equal("newer", File.ReadAllText(temp.File("real/save.json")));
        Assert.Equal(privateMode, File.GetUnixFileMode(temp.File("real/save.json")));
        // A single file in the target's folder shows that no temporary file stayed beside it.
        Assert.Single(Directory.GetFiles(temp.File("real")));
    }

    [Fact]
    public void LeadingSlash_MeansTheFoldersTop()
    {
        using var temp = new TempFolder();
        var store = new DataStore(temp.Path);

        // Written with the slash and read back without it: both names must mean the same file, not
        // one at the root of the disk.
        store.WriteAllBytes("/profileimage.png", new byte[] { 9 });

        Assert.True(File.Exists(temp.File("profileimage.png")));
        Assert.Equal(new byte[] { 9 }, store.ReadAllBytes("profileimage.png"));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("a/./b.txt")]
    [InlineData("a//b.txt")]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("//server/share/x")]
    [InlineData("C:/Windows/x")]
    [InlineData("..\\outside.txt")]
    public void NamesThatLeaveTheFolder_AreRejected(string name)
    {
        using var temp = new TempFolder();
        // The store sits one level down so that a name escaping by one "..", such as
        // "../outside.txt", would land in temp.Path, where the recursive listing below would find
        // it.
        var store = new DataStore(Path.Combine(temp.Path, "inner"));

        var e = Assert.Throws<ArgumentException>(() => store.WriteAllText(name, "x"));

        // The message must quote the name exactly as the caller gave it, also when it is empty.
        Assert.Contains("'" + name + "'", e.Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(temp.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void MissingFile_ReadThrowsNamingItAndTryReadReturnsFalse()
    {
        using var temp = new TempFolder();
        var store = new DataStore(temp.Path);

        // Reading throws, while TryReadAllText, Exists and Delete report the same absence as
        // false. The folder "nope" is missing too, which must not change the outcome.
        var e = Assert.Throws<FileNotFoundException>(() => store.ReadAllBytes("nope/none.json"));

        Assert.Contains("nope/none.json", e.Message, StringComparison.Ordinal);
        Assert.False(store.TryReadAllText("nope/none.json", out var text));
        Assert.Null(text);
        Assert.False(store.Exists("nope/none.json"));
        Assert.False(store.Delete("nope/none.json"));
    }

    [Fact]
    public void Delete_RemovesTheFile()
    {
        using var temp = new TempFolder();
        var store = new DataStore(temp.Path);
        store.WriteAllText("a.txt", "x");

        Assert.True(store.Delete("a.txt"));

        Assert.False(store.Exists("a.txt"));
    }

    [Fact]
    public void WriterThatFailsMidway_LeavesOldContentAndNoTempFile()
    {
        using var temp = new TempFolder();
        var store = new DataStore(temp.Path);
        store.WriteAllText("save.json", "old");

        // The callback fails after some bytes are written. Its own exception has to reach the
        // caller unchanged, with the old file still whole.
        var e = Assert.Throws<InvalidOperationException>(() => store.Write("save.json", stream =>
        {
            stream.Write(Encoding.UTF8.GetBytes("new, half writ"));
            throw new InvalidOperationException("disk pulled");
        }));

        Assert.Equal("disk pulled", e.Message);
        Assert.Equal("old", store.ReadAllText("save.json"));
        // Comparing the whole listing, rather than looking for one name, makes a leftover
        // temporary file of any name fail the test.
        Assert.Equal(new[] { temp.File("save.json") }, Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void Write_ReplacesTheTargetOnlyWhenComplete()
    {
        using var temp = new TempFolder();
        var store = new DataStore(temp.Path);
        store.WriteAllText("save.json", "old");
        string? seenDuringWrite = null;
        string[]? filesDuringWrite = null;

        store.Write("save.json", stream =>
        {
            stream.Write(Encoding.UTF8.GetBytes("new"));
            // Flushing pushes the bytes towards the disk, so the old content read next can't be
            // explained by new text still waiting in a buffer.
            stream.Flush();
            seenDuringWrite = File.ReadAllText(temp.File("save.json"));
            filesDuringWrite = Directory.GetFiles(temp.Path);
        });

        Assert.Equal("old", seenDuringWrite);
        // The two files are the untouched target and the temporary one being written. After the
        // write a single file is left.
        Assert.Equal(2, filesDuringWrite!.Length);
        Assert.Equal("new", store.ReadAllText("save.json"));
        Assert.Single(Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void NewStore_RemovesTempFilesACrashLeftBehind()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File("sub"));
        // One leftover lies at the top and one in a subfolder, so the clean-up has to search the
        // whole tree. Building the names from DataStore.TempSuffix keeps them matching if the
        // suffix changes.
        File.WriteAllText(temp.File(".save.json.0123456789ab" + DataStore.TempSuffix), "half");
        File.WriteAllText(Path.Combine(temp.Path, "sub", ".x.0123456789ab" + DataStore.TempSuffix), "half");
        File.WriteAllText(temp.File("save.json"), "whole");

        // Construction alone does the clean-up, so the instance is discarded.
        _ = new DataStore(temp.Path);

        Assert.Equal(new[] { temp.File("save.json") }, Directory.GetFiles(temp.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void ReadAllText_DropsAByteOrderMark()
    {
        using var temp = new TempFolder();
        // The first three bytes are the UTF-8 byte order mark. If it were kept, the text would be
        // three characters long instead of two.
        File.WriteAllBytes(temp.File("a.txt"), new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' });

        Assert.Equal("hi", new DataStore(temp.Path).ReadAllText("a.txt"));
    }
}
