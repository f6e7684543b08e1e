using Velvora.Play;

namespace Velvora.Tests;

public sealed class HeadlessPacerTests
{
    [Fact]
    public void The_virtual_step_follows_the_wall_clock_only_while_the_game_waits_for_a_server()
    {
        double wall = 0;
        bool waiting = false;
        int pauses = 0;
        var pacer = new HeadlessPacer(() => waiting, () => wall, () => pauses++);
        const double step = 1.0 / 60;

        Assert.Equal(step, pacer.Next(step)); // unpaced: as fast as the machine goes, whatever the wall says
        wall += 5;
        Assert.Equal(step, pacer.Next(step));
        Assert.Equal(0, pauses);

        waiting = true;
        wall += 0.004;
        Assert.Equal(0.004, pacer.Next(step), 9); // a quick frame: the wall's own time
        wall += 3;
        Assert.Equal(step, pacer.Next(step)); // a long stall: never more than the ordinary step at once
        Assert.Equal(0, pacer.Next(0.25)); // no wall time passed, no game time either
        Assert.Equal(3, pauses);

        waiting = false;
        wall += 1;
        Assert.Equal(0.25, pacer.Next(0.25));
    }
}
