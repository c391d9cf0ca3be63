namespace Elemorph.Engine.Scenes;

/// <summary>What <see cref="LiveList{T}.ForEachLive{TVisitor}"/> does with each component it meets.</summary>
internal interface ILiveVisitor<in T>
{
    void Visit(T item);
}
