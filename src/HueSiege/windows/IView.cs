namespace HueSiege.Windows;

/// <summary>Something that shows a model it is given.</summary>
public interface IView<in TModel>
{
    void Construct(TModel model);
}
