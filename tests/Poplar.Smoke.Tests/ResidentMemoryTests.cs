/*
 * Feeds fixed text in the format of Linux's /proc status and smaps files to
 * BenchCommand.ResidentParts, so the results don't depend on the machine running the tests. Owner
 * sorts one mapping path into "gl", "dotnet" or null, ParseStatus reads the process totals, and
 * Owners adds up resident sizes for the two named groups. Sizes go in as kB and are expected back
 * in bytes.
 */
using Poplar.Cli;

namespace Poplar.Smoke.Tests;

/// <summary>How the bench splits a window run's resident memory, from the text /proc gives.</summary>
public class ResidentMemoryTests
{
    /// <summary>
    /// The close pairs matter most: libGLX_mesa belongs to "gl" while plain libGLX has no owner,
    /// and a dll counts as "dotnet" from the shared framework folder but not from the game's own.
    /// Loosening a match to cover a new library can break one of the null rows.
    /// </summary>
    [Theory]
    [InlineData("/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", "gl")]
    [InlineData("/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "gl")]
    [InlineData("/usr/lib/x86_64-linux-gnu/libglapi.so.0.0.0", "gl")]
    [InlineData("/usr/lib/x86_64-linux-gnu/libGLX_mesa.so.0.0.0", "gl")]
    [InlineData("/usr/lib/x86_64-linux-gnu/libgallium-24.2.so", "gl")]
    [InlineData("/usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.0/libcoreclr.so", "dotnet")]
    [InlineData("/usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.0/libclrjit.so", "dotnet")]
    [InlineData("/usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.0/System.Private.CoreLib.dll", "dotnet")]
    [InlineData("/usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.0/Microsoft.Win32.Primitives.dll", "dotnet")]
    [InlineData("/memfd:doublemapper (deleted)", "dotnet")]
    [InlineData("/opt/game/Poplar.Game.dll", null)]
    [InlineData("/opt/game/runtimes/linux-x64/native/libraylib.so", null)]
    [InlineData("/usr/lib/x86_64-linux-gnu/libc.so.6", null)]
    [InlineData("/usr/lib/x86_64-linux-gnu/libGLX.so.0.0.0", null)]
    [InlineData("[heap]", null)]
    public void Mappings_are_told_apart_by_their_owner(string path, string? owner)
    {
        Assert.Equal(owner, BenchCommand.ResidentParts.Owner(path));
    }

    [Fact]
    public void The_status_file_gives_the_resident_kinds_in_bytes_and_the_thread_count()
    {
        // The three Rss kinds add up to VmRSS here (72268 + 96040 + 6316 = 174624), and VmRSS and
        // VmSwap are there to be passed over.
        const string status = "Name:\tPoplar\nVmRSS:\t  174624 kB\nRssAnon:\t   72268 kB\nRssFile:\t   96040 kB\n" +
                              "RssShmem:\t    6316 kB\nVmSwap:\t       0 kB\nThreads:\t55\n";
        var (anon, file, shmem, threads) = BenchCommand.ResidentParts.ParseStatus(status);
        Assert.Equal((72268L * 1024, 96040L * 1024, 6316L * 1024, 55), (anon, file, shmem, threads));
    }

    [Fact]
    public void Resident_pages_are_added_up_per_owner_and_anonymous_mappings_count_for_none()
    {
        // A header line names the mapping that the lines below it describe, up to the next header.
        // The Size and Anonymous lines must not be added, and LLVM appears twice to show that
        // mappings of one file accumulate. The nameless 21000 kB mapping must not be credited to
        // the LLVM library before it.
        string[] smaps =
        {
            "7f00a0000000-7f00a4000000 r-xp 00000000 08:01 1234   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1",
            "Size:              65536 kB",
            "Rss:               40000 kB",
            "Anonymous:             0 kB",
            "7f00a4000000-7f00a4800000 rw-p 04000000 08:01 1234   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1",
            "Rss:                8000 kB",
            "7f00b0000000-7f00b1000000 rw-p 00000000 00:00 0 ",
            "Rss:               21000 kB",
            "7f00c0000000-7f00c0400000 r-xp 00000000 00:01 77     /memfd:doublemapper (deleted)",
            "Rss:                5000 kB",
            "7f00c1000000-7f00c1100000 r--p 00000000 08:01 99     /usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.0/System.Private.CoreLib.dll",
            "Rss:               12000 kB",
            "7f00d0000000-7f00d0100000 r-xp 00000000 08:01 42     /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so",
            "Rss:                7600 kB",
            "7f00e0000000-7f00e0100000 r-xp 00000000 08:01 43     /opt/game/runtimes/linux-x64/native/libraylib.so",
            "Rss:                1400 kB",
        };
        var (gl, dotnet) = BenchCommand.ResidentParts.Owners(smaps);
        // 55600 kB, or 56934400 bytes; libraylib's 1400 kB stays out because its path has no
        // owner.
        Assert.Equal((40000L + 8000 + 7600) * 1024, gl);
        Assert.Equal((5000L + 12000) * 1024, dotnet);
    }
}
