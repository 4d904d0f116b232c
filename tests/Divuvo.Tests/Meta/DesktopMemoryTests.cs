using System.Text;
using Divuvo.Platform.Memory;

namespace Divuvo.Tests.Meta;

/// <summary>The desktop's low-memory signal: the figures read from /proc/meminfo, the threshold, and a machine that
/// stays short of memory being told once until it recovers.</summary>
public sealed class DesktopMemoryTests
{
    [Theory]
    [InlineData("MemTotal:       32768000 kB\nMemFree:  100 kB\nMemAvailable:    2048000 kB\n", "MemAvailable:", 2048000)]
    [InlineData("MemTotal:       32768000 kB\nMemFree:  100 kB\n", "MemAvailable:", -1)]
    [InlineData("MemTotal:32768000 kB\n", "MemTotal:", 32768000)]
    [InlineData("MemTotal:    kB\nMemFree: 5 kB\n", "MemTotal:", -1)]
    public void Fields_are_read_in_place(string text, string name, long kb) =>
        Assert.Equal(kb, DivuvoDesktopMemory.Field(Encoding.ASCII.GetBytes(text), Encoding.ASCII.GetBytes(name)));

    [Fact]
    public void Falling_short_is_told_once_until_the_machine_recovers()
    {
        long available = 8000;
        var memory = new DivuvoDesktopMemory(() => (available, 16000));
        var told = new List<double>();
        for (double t = 0; t <= 60; t += 1.0 / 4)
        {
            available = t switch
            {
                < 10 => 8000,
                < 20 => 700, // short
                < 30 => 1100, // better, not yet well
                < 40 => 700, // short again: not told again
                < 50 => 1300, // recovered
                _ => 500, // short once more: told
            };
            if (memory.Poll(t))
            {
                told.Add(t);
            }
        }

        Assert.Equal(800, memory.ThresholdMegabytes); // 5 % of the machine, above the 256 MB floor
        Assert.Equal(2, told.Count);
        Assert.InRange(told[0], 10, 15);
        Assert.InRange(told[1], 50, 55);
        Assert.True(memory.SystemLow);
        Assert.Equal(500, memory.AvailableMegabytes);
    }

    [Fact]
    public void A_small_machine_keeps_the_floor_and_this_machine_reads()
    {
        var small = new DivuvoDesktopMemory(() => (100, 2000));
        Assert.True(small.Poll(0));
        Assert.Equal(256, small.ThresholdMegabytes);
        using var machine = new DivuvoDesktopMemory();
        machine.Poll(0);
        Assert.True(machine.TotalMegabytes > 0 && machine.AvailableMegabytes >= 0, "no memory figures read on this machine");
    }
}
