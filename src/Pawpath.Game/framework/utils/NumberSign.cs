/*
 * A sign as +1 or -1; default(NumberSign) is 0, neither member.
 */
namespace Quillmar;

public enum NumberSign
{
    P = 1,
    N = -1,
}
