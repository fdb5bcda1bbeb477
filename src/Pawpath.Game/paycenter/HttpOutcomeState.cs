namespace NetWorkPayC;

public enum HttpOutcomeState
{
    Finished = 0,
    ConnectionError = 1,
    TimeOut = 2,
}
