namespace Qel.Framework;

/// <summary>A record that the <see cref="ReferencePool"/> can hand out again.</summary>
public interface IPooledRecord
{
    /// <summary>Resets the record. The pool calls it when the record comes back.</summary>
    void Clear();
}
