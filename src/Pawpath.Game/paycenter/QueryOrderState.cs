/*
 * Names an order's states by fixed number; 6 to 8 are unnamed.
 */
namespace NetWorkPayC;

public enum QueryOrderState
{
    Creat = 0,
    Paying = 1,
    PayFailed = 2,
    PaySuccess = 3,
    PayBacking = 4,
    PayBacked = 5,
    PayCancel = 9,
}
