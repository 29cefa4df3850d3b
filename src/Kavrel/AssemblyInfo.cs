namespace Kavrel;
