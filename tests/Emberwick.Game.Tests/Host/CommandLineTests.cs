/*
 * Tests the command line from two sides: CommandLine.Parse directly, for the wording of its
 * errors, and Runner.Run as a whole, for exit codes, printed text and written files. Exit codes
 * seen here are 0 for success, 1 for a file that cannot be written and 2 for a bad flag. The last
 * tests also read image files byte by byte, to tie the exported PNG and the packaged .ico to the
 * pixels in Icons.hammer.
 */
using Emberwick;

namespace Emberwick.Game.Tests.Host;

public sealed class CommandLineTests
{
    /// <summary>
    /// A suggestion survives a missing letter, two swapped ones, a missing dash or the wrong case,
    /// and a value joined by "=" is offered back as a separate argument. The last two rows have no
    /// flag near enough, so the message ends after the typed text.
    /// </summary>
    [Theory]
    [InlineData("--frame", "unknown flag '--frame'; did you mean --frames?")]
    [InlineData("--hedaless", "unknown flag '--hedaless'; did you mean --headless?")]   // two letters swapped
    [InlineData("-frames", "unknown flag '-frames'; did you mean --frames?")]
    [InlineData("--datadir", "unknown flag '--datadir'; did you mean --data-dir?")]
    [InlineData("--SEED", "unknown flag '--SEED'; did you mean --seed?")]
    [InlineData("--frames=10", "unknown flag '--frames=10'; did you mean --frames 10?")]
    [InlineData("--fixed-stpe", "unknown flag '--fixed-stpe'; did you mean --fixed-step?")]
    [InlineData("--fly", "unknown flag '--fly'")]                                        // near nothing
    [InlineData("--cyc", "unknown flag '--cyc'")]                                        // too far from --cycles
    public void A_mistyped_flag_names_the_flag_it_is_near(string typed, string error)
    {
        Assert.Null(CommandLine.Parse([typed], out var message));
        Assert.Equal(error, message);
    }

    [Fact]
    public void Every_flag_offered_as_a_suggestion_is_one_the_parser_knows()
    {
        foreach (var flag in CommandLine.Flags)
        {
            // The flag is passed without a value, so an error about that is acceptable, as is none
            // at all; only "unknown flag" would mean the list and the parser disagree.
            CommandLine.Parse([flag], out var error);
            Assert.False(error?.StartsWith("unknown flag", StringComparison.Ordinal) ?? false, flag + " is offered but refused");
        }
    }

    [Fact]
    public void A_bad_flag_prints_the_usage_in_one_line_and_its_error_last()
    {
        // Console.Error is shared by the whole process, so it is put back in the finally block
        // even if the run throws.
        var stderr = Console.Error;
        var captured = new StringWriter();
        int code;
        try
        {
            Console.SetError(captured);
            code = Runner.Run(["--headless", "--frmes", "5"]);
        }
        finally
        {
            Console.SetError(stderr);
        }
        Assert.Equal(2, code);
        // Empty entries are dropped and ends trimmed, so neither a final newline nor a carriage
        // return affects the comparison.
        var lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal([CommandLine.ShortUsage, "emberwick: unknown flag '--frmes'; did you mean --frames?"], lines);
        Assert.Contains("--help", lines[0]);
    }

    /// <summary>
    /// The flag wins wherever it stands, also when other valid flags come before or after it.
    /// </summary>
    [Theory]
    [InlineData("--version")]
    [InlineData("--headless", "--version")]
    [InlineData("--version", "--frames", "5")]
    public void The_version_flag_prints_the_product_and_its_version_and_exits(params string[] args)
    {
        var (code, stdout) = RunnerOutput.Run(args);
        Assert.Equal(0, code);
        var version = typeof(Runner).Assembly.GetName().Version!;
        // Only the first three parts of the assembly version are printed. Line ends are normalised
        // so the check holds on Windows too.
        Assert.Equal("Emberwick " + version.ToString(3) + "\n", stdout.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void The_icon_flag_writes_the_window_icon_as_a_png()
    {
        string dir = Path.Combine(Path.GetTempPath(), "emberwick-icon-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "icon.png");
            Assert.Equal(0, Runner.Run(["--icon", file]));
            var bytes = File.ReadAllBytes(file);
            // These eight bytes are the fixed PNG signature. A 4-byte length and the 4-byte chunk
            // name follow it, which puts the width at 16, the height at 20, the bit depth at 24
            // and the colour type at 25.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, bytes[..8]);
            // IHDR: width and height, big-endian, then 8 bits per channel of RGBA.
            Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
            Assert.Equal((Icons.hammer.width, Icons.hammer.height, 8, 6),
                (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)),
                 System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)), (int)bytes[24], (int)bytes[25]));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_windows_icon_is_the_painted_icon_at_each_size()
    {
        // packaging/emberwick.ico is made from the painted icon by packaging/make-ico; a repainted icon needs it remade.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Emberwick.slnx"))) dir = dir.Parent;
        // The loop climbs from the test's output folder to the one holding the solution file; dir
        // is null if it passed the root without finding it.
        Assert.NotNull(dir);
        var ico = File.ReadAllBytes(Path.Combine(dir.FullName, "packaging", "emberwick.ico"));
        var le = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian;
        // An .ico starts with a 6-byte header whose last two bytes are the image count, followed
        // by one 16-byte entry per image.
        int count = BitConverter.ToUInt16(ico, 4);
        var sizes = new List<int>();
        byte[]? full = null;
        for (int i = 0; i < count; i++)
        {
            // The size is stored in one byte, so 256 is written as 0. The second entry, for
            // example, starts at 6 + 16 = 22, and its image offset is read 12 bytes further on.
            int entry = 6 + 16 * i, size = ico[entry] == 0 ? 256 : ico[entry];
            int offset = le(ico.AsSpan(entry + 12));
            // A 32-bit bitmap with its alpha: the header's height counts the mask too.
            Assert.Equal((size, size * 2, 32), (le(ico.AsSpan(offset + 4)), le(ico.AsSpan(offset + 8)), (int)BitConverter.ToUInt16(ico, offset + 14)));
            sizes.Add(size);
            // The pixels follow the 40-byte bitmap header, four bytes each with alpha last; that
            // is why the blank check looks at every index with k % 4 == 3.
            var image = ico.AsSpan(offset + 40, size * size * 4);
            Assert.True(image.ToArray().Where((_, k) => k % 4 == 3).Any(a => a > 200), size + " px image is blank");
            if (size == Icons.hammer.width) full = image.ToArray();
        }
        Assert.Equal([16, 24, 32, 48, 64, 128], sizes);
        Assert.NotNull(full);
        // The full-size image is the painted pixels, rows bottom-up and BGRA.
        int w = Icons.hammer.width;
        var expected = new byte[full.Length];
        for (int y = 0; y < w; y++)
            for (int x = 0; x < w; x++)
            {
                // The row is mirrored and the column kept. With w = 4, the pixel at x = 1, y = 0
                // is read from byte 4 and written to (3 * 4 + 1) * 4 = 52, red and blue changing
                // places on the way.
                int from = (y * w + x) * 4, to = ((w - 1 - y) * w + x) * 4;
                expected[to] = Icons.hammer.pixels[from + 2];
                expected[to + 1] = Icons.hammer.pixels[from + 1];
                expected[to + 2] = Icons.hammer.pixels[from];
                expected[to + 3] = Icons.hammer.pixels[from + 3];
            }
        Assert.True(expected.AsSpan().SequenceEqual(full), "packaging/emberwick.ico is not the painted icon; remake it with packaging/make-ico");
    }

    [Fact]
    public void The_icon_flag_into_a_missing_folder_fails()
    {
        var stderr = Console.Error;
        Console.SetError(new StringWriter());
        try
        {
            // The parent folder is never created, and its random name keeps it from existing by
            // chance, so the write must fail with code 1.
            Assert.Equal(1, Runner.Run(["--icon", Path.Combine(Path.GetTempPath(), "emberwick-no-such-" + Guid.NewGuid().ToString("N"), "icon.png")]));
        }
        finally
        {
            Console.SetError(stderr);
        }
    }
}
