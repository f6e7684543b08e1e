/*
 * Carries the money and chips totals that LocalPlayer publishes.
 */
namespace Link;

public class Balance
{
    public float money;
    public long chips;
}
