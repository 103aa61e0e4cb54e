/*
 * Lends items out through Request and takes them back through Release.
 */
namespace Orv.CommonUtils;

public interface IObjectPool<T>
{
    T Request();

    void Release(T item);
}
