namespace Arkenza.Wire;

/// <summary>Why a request gave no usable answer.</summary>
public enum Failure
{
    None,
    /// <summary>No answer: the connection failed, was refused or stayed silent too long.</summary>
    Transport,
    /// <summary>The server answered with an error status.</summary>
    Status,
    /// <summary>The answer came but could not be read.</summary>
    Unreadable,
    /// <summary>The answer was read and says the backend refused the request.</summary>
    Refused,
    /// <summary>The caller gave up (a newer load, a closed screen).</summary>
    Cancelled,
}

/// <summary>
/// The outcome of a request. The value can only be taken from a success, so a failure cannot pass for one.
/// </summary>
public sealed class Result<T>
{
    private readonly T? value;

    private Result(T? value, Failure failure, string detail)
    {
        this.value = value;
        Failure = failure;
        Detail = detail;
    }

    public Failure Failure { get; }

    /// <summary>A short, secret-free description for the log.</summary>
    public string Detail { get; }

    public bool Failed => Failure != Failure.None;

    public bool Succeeded => Failure == Failure.None;

    public T Value => Succeeded ? value! : throw new InvalidOperationException($"No value: the request failed ({Failure}).");

    public static Result<T> Ok(T value) => new(value, Failure.None, "");

    public static Result<T> Fail(Failure failure, string detail = "") =>
        failure == Failure.None ? throw new ArgumentException("A failure needs a reason.", nameof(failure)) : new(default, failure, detail);

    public bool TryGet(out T result)
    {
        result = value!;
        return Succeeded;
    }

    public Result<TOut> Map<TOut>(Func<T, TOut> map) => Succeeded ? Result<TOut>.Ok(map(value!)) : Result<TOut>.Fail(Failure, Detail);

    public Result<TOut> As<TOut>() => Succeeded
        ? throw new InvalidOperationException("Only a failure changes its type.")
        : Result<TOut>.Fail(Failure, Detail);

    public T ValueOr(T fallback) => Succeeded ? value! : fallback;

    /// <summary>Secret-free, so a result may be logged: an answer can hold a token or a password.</summary>
    public override string ToString() => Succeeded ? "Ok" : $"Failed({Failure}: {Detail})";
}
